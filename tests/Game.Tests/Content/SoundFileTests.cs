namespace Game.Tests.Content;

public sealed class SoundFileTests
{
    [Theory]
    [InlineData("UI/Computer3Tilt")]
    [InlineData("UI/ComputerBip")]
    [InlineData("UI/ComputerTextType")]
    [InlineData("UI/Notify")]
    [InlineData("UI/Reject")]
    [InlineData("SFX/DieScreen")]
    [InlineData("SFX/SynthExplode")]
    [InlineData("SoundTrack/Save Sound")]
    [InlineData("SoundTrack/Annihilate_Loop")]
    [InlineData("SoundTrack/Annihilate_End")]
    [InlineData("SoundTrack/WarOfZombie_Opening")]
    [InlineData("SoundTrack/WarOfZombie_Loop")]
    [InlineData("SoundTrack/WarOfZombie_End")]
    [InlineData("SoundTrack/ReadyToAction_Loop")]
    [InlineData("SoundTrack/ReadyToAction_End")]
    [InlineData("SoundTrack/DKMiddleOST_Loop")]
    [InlineData("SoundTrack/DKMiddleOST_End")]
    public void Clip_is_16_bit_mono_pcm_and_audible(string clip)
    {
        var bytes = File.ReadAllBytes(ShippedContent.File($"Sound/{clip}.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        int count = BitConverter.ToInt32(bytes, 40) / 2;
        Assert.Equal(bytes.Length - 44, count * 2);
        int peak = 0;
        for (int i = 0; i < count; i++) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, 44 + i * 2)));
        Assert.InRange(peak, 3000, 32766);
    }
}
