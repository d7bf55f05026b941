/*
 * Loads each listed clip through the engine, checks its rate, channels and length, then reads the
 * same file's bytes to measure the loudest sample. The engine's view and the raw file must both
 * hold up for a clip to pass.
 */
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

public sealed class SoundFileTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each row gives a path below Sound/ and the shortest and longest length allowed, in seconds.
    /// </summary>
    [Theory]
    [InlineData("UI/Computer3Tilt", 0.05, 1)]
    [InlineData("UI/ComputerBip", 0.05, 1)]
    [InlineData("UI/ComputerTextType", 0.01, 0.2)]
    [InlineData("UI/Notify", 0.05, 1)]
    [InlineData("UI/Reject", 0.05, 1)]
    [InlineData("SFX/DieScreen", 1, 4)]
    [InlineData("SFX/SynthExplode", 1, 4)]
    [InlineData("SoundTrack/Save Sound", 1, 3)]
    [InlineData("SoundTrack/Annihilate_Loop", 4, 8)]
    [InlineData("SoundTrack/Annihilate_End", 1, 3)]
    [InlineData("SoundTrack/WarOfZombie_Opening", 1, 3)]
    [InlineData("SoundTrack/WarOfZombie_Loop", 4, 8)]
    [InlineData("SoundTrack/WarOfZombie_End", 1, 3)]
    [InlineData("SoundTrack/ReadyToAction_Loop", 4, 8)]
    [InlineData("SoundTrack/ReadyToAction_End", 1, 3)]
    [InlineData("SoundTrack/DKMiddleOST_Loop", 4, 8)]
    [InlineData("SoundTrack/DKMiddleOST_End", 1, 3)]
    [InlineData("Environment/LobbyAmbience", 4, 6)]
    [InlineData("Environment/OfficeAmbience", 4, 6)]
    [InlineData("Environment/UpperFloorAmbience", 4, 6)]
    public void Clip_loads_as_22050_hz_mono_of_its_length_and_is_audible(string clip, double minSeconds, double maxSeconds)
    {
        _content.Engine.MakeCurrent();
        var loaded = _content.Engine.Resources.Load<AudioClip>("Sound/" + clip);
        Assert.NotNull(loaded);
        Assert.Equal(22050, loaded.Frequency);
        Assert.Equal(1, loaded.Channels);
        Assert.InRange(loaded.Length, minSeconds, maxSeconds);

        // 16-bit PCM after the 44-byte header the generator writes: audible, not clipping.
        var bytes = File.ReadAllBytes(loaded.FilePath!);
        // In a plain WAV header the bits per sample stand at byte 34. The loop below relies on 16,
        // as it steps two bytes at a time.
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        int peak = 0;
        // Widening to int first matters, because the absolute value of -32768 does not fit in a
        // short and would throw. The bound on i skips an odd last byte.
        for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        // The upper limit is one below the largest positive sample, so a single sample at full
        // scale in either direction fails.
        Assert.InRange(peak, 3000, 32766);
    }
}
