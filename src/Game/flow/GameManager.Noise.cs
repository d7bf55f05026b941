namespace Dravik.Manager;

// The noise channel zombies listen to, the floor's ambience and the story soundtrack.
public partial class GameManager
{
    private Vector3 _soundPosition;
    public Vector3 SoundPosition { get => _soundPosition; set => _soundPosition = value; }
    private bool _isSoundNoiseExist;
    public bool isSoundNoiseExist { get => _isSoundNoiseExist; set => _isSoundNoiseExist = value; }
    private float _soundRadius;
    public float SoundRadius { get => _soundRadius; set => _soundRadius = value; }
    public float soundTimeStamp;
    public float SoundTimeSilent;
    [NonSerialized] public AudioSource? audioSource;
    /// <summary>Title of the story soundtrack now playing; saved.</summary>
    public string OSTPlayMusic = "";

    private List<Transform> _soundOnGame = new();

    /// <summary>Registry of playing sound sources (their nodes), capped by the preference "MaxSound".</summary>
    public List<Transform> SoundOnGame
    {
        get => _soundOnGame;
        set => _soundOnGame = value;
    }


    /// <summary>Reports a noise; a continuous one (rapid fire) keeps the running timer's start.</summary>
    public void SomeOneMakeSound(Vector3 soudPosition, float soundRadius, bool isContinouity, float TimeToSilent)
    {
        if (soudPosition == Vector3.Zero) return;
        SoundRadius = soundRadius;
        SoundTimeSilent = TimeToSilent;
        isSoundNoiseExist = true;
        SoundPosition = soudPosition;
        if (IsInvoking("SoundToSilentTime"))
        {
            if (isContinouity) return;
            CancelInvoke("SoundToSilentTime");
        }
        soundTimeStamp = Time.Now;
        InvokeRepeating("SoundToSilentTime", 1f, 0.1f);
    }

    /// <summary>Ends the noise once its time is over (a timed call, every 0.1 s after the first second).</summary>
    public void SoundToSilentTime()
    {
        if (Time.Now - soundTimeStamp < SoundTimeSilent) return;
        isSoundNoiseExist = false;
        SoundRadius = 0f;
        SoundPosition = Vector3.Zero;
        CancelInvoke("SoundToSilentTime");
    }

    /// <summary>(Re)starts the looped ambience named by field 6 of the current floor's area settings.</summary>
    public void PlayEnvSound(bool isPlaying)
    {
        if (!isPlaying || CurrentFloorIndex < 0 || CurrentFloorIndex >= GameFloors.Count) return;
        var fields = (GameFloors[CurrentFloorIndex].AreaSetting ?? "").Split('|');
        var clipName = fields.Length > 6 ? fields[6].Trim() : "";
        DKUtils.StopSound(audioSource);
        DKUtils.PlayClipsound(DKUtils.FindAudio("Environment", clipName), audioSource, ContinueSound: true, Looping: true, isListing: false);
    }

    /// <summary>Starts the soundtrack <paramref name="OSTTittle"/> (ending the one that plays), or ends the one that plays.</summary>
    public void PlayingOSTMusic(bool isPlay, string? OSTTittle)
    {
        if (isPlay)
        {
            if (string.IsNullOrEmpty(OSTTittle)) return;
            var holder = GameObject.Find("AUDIO_OBJECT").OrNull()
                         ?? LoadGameObject("ItemPrefab/EmptyObject", null, Vector3.Zero, Vector3.Zero, "AUDIO_OBJECT", false);
            if (holder == null) return;
            if (!string.IsNullOrEmpty(OSTPlayMusic))
                holder.Transform.Find(OSTPlayMusic).OrNull()?.GameObject.GetComponent<AudioEventBehaviour>().OrNull()?.PlayOSTMusic(false, null);
            OSTPlayMusic = OSTTittle;
            var music = LoadGameObject("ItemPrefab/OSTMusic", holder.Transform, Vector3.Zero, Vector3.Zero, OSTTittle, false);
            music.OrNull()?.GetComponent<AudioEventBehaviour>().OrNull()?.PlayOSTMusic(true, OSTTittle);
            return;
        }
        if (string.IsNullOrEmpty(OSTPlayMusic)) return;
        var old = OSTPlayMusic;
        OSTPlayMusic = "";
        GameObject.Find("AUDIO_OBJECT").OrNull()?.Transform.Find(old).OrNull()?.GameObject.GetComponent<AudioEventBehaviour>().OrNull()?.PlayOSTMusic(false, null);
    }
}
