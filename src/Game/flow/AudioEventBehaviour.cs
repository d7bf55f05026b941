namespace Dravik.Manager;

/// <summary>
/// One story soundtrack under "AUDIO_OBJECT", named after its title. It plays "SoundTrack/<title>_Opening"
/// when there is one, then loops "<title>_Loop"; when stopped it plays "<title>_End" and removes itself.
/// </summary>
public class AudioEventBehaviour : Behaviour
{
    [NonSerialized] public string? Title;
    [NonSerialized] public bool isEnding;

    public void PlayOSTMusic(bool isPlay, string? OSTTittle)
    {
        var source = GetComponent<AudioSource>().OrNull() ?? GameObject.AddComponent<AudioSource>();
        StopAllRoutines();
        if (isPlay)
        {
            Title = OSTTittle;
            isEnding = false;
            StartRoutine(PlaySequence(source));
            return;
        }
        isEnding = true;
        var end = DKUtils.FindAudio("SoundTrack", Title + "_End");
        source.Stop();
        if (end is null)
        {
            Destroy(GameObject);
            return;
        }
        source.Loop = false;
        source.Clip = end;
        source.Play();
        Destroy(GameObject, end.Length);
    }

    private System.Collections.IEnumerator PlaySequence(AudioSource source)
    {
        var opening = DKUtils.FindAudio("SoundTrack", Title + "_Opening");
        if (opening is not null)
        {
            source.Loop = false;
            source.Clip = opening;
            source.Play();
            yield return Wait.Until(() => !source.IsPlaying);
        }
        var loop = DKUtils.FindAudio("SoundTrack", Title + "_Loop");
        if (loop is null) yield break;
        source.Clip = loop;
        source.Loop = true;
        source.Play();
    }
}
