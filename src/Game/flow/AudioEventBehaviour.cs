using Dravik.NonLinkScript;

namespace Dravik.Manager;

/// <summary>
/// The story soundtrack sequencer and the receiver of animation events. As a soundtrack ("ItemPrefab/OSTMusic"
/// under "AUDIO_OBJECT", named after its title) it plays the soundtrack's segments one after another on its own
/// source, each as often as the table says, and when stopped plays the ending and goes five seconds later.
/// Animation clips of objects that carry it name <see cref="PlayAudioEvent"/>, <see cref="LoadParticlesOnCharacter"/>
/// and <see cref="ChangeMotion"/> with a text argument.
/// </summary>
public class AudioEventBehaviour : Behaviour
{
    /// <summary>One soundtrack: its title, the segment now playing and the segments in playing order.</summary>
    public class SoundTrackList
    {
        public string ID;
        public int Index;
        public List<DualLanguage> OST;

        public SoundTrackList(string iD, int index, List<DualLanguage> ost)
        {
            ID = iD;
            Index = index;
            OST = ost;
        }
    }

    [NonSerialized] public List<SoundTrackList> sfxSetting = new();
    [NonSerialized] public SoundTrackList? sfxPlay;
    [NonSerialized] public bool isPlayOST;
    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public GameManager? gMgr;

    /// <summary>Seconds from a stop to the object's removal (the ending plays meanwhile).</summary>
    public const float RemovalDelay = 5f;

    protected override void Awake()
    {
        myAudio = GetComponent<AudioSource>();
        var holder = GameObject.Find("GAMEMANAGER");
        gMgr = holder == null ? null : holder.GetComponent<GameManager>();
    }

    /// <summary>The four soundtracks: (segment, loops, starts before moving on; -1 for a loop).</summary>
    public void InitilizeSFXMusic()
    {
        static DualLanguage Segment(string name, bool loops, int index) => new(name, loops ? "True" : "False", "0", 1.0f, index);
        sfxSetting = new List<SoundTrackList>
        {
            new("WarOfZombie", 0, new List<DualLanguage> { Segment("Opening", false, 4), Segment("Loop", true, -1), Segment("End", false, 1) }),
            new("ReadyToAction", 0, new List<DualLanguage> { Segment("Loop", true, -1), Segment("End", false, 1), Segment("Loop", true, -1), Segment("End", false, 1) }),
            new("Annihilate", 0, new List<DualLanguage> { Segment("Loop", true, -1), Segment("End", false, 1), Segment("Loop", true, -1), Segment("End", false, 1) }),
            new("DKMiddleOST", 0, new List<DualLanguage> { Segment("Loop", true, -1), Segment("End", false, 1) }),
        };
    }

    /// <summary>Starts the soundtrack <paramref name="Title"/> (letter case ignored), or with
    /// <paramref name="isPlay"/> false stops the one playing: its ending plays and the object goes 5 s later.</summary>
    public void PlayOSTMusic(bool isPlay, string? Title)
    {
        if (myAudio == null) myAudio = GetComponent<AudioSource>();
        if (isPlay)
        {
            if (sfxSetting.Count == 0) InitilizeSFXMusic();
            var title = (Title ?? "").ToUpperInvariant();
            sfxPlay = sfxSetting.Find(s => s.ID.ToUpperInvariant() == title);
            // A title the table does not know plays nothing (and leaves the sequencer idle).
            isPlayOST = sfxPlay is not null;
            if (sfxPlay is null) Log.Warn($"AudioEventBehaviour: no soundtrack '{Title}'");
            return;
        }
        isPlayOST = false;
        if (sfxPlay is not null)
            DKUtils.PlayClipsound(DKUtils.FindAudio(null, "SoundTrack/" + sfxPlay.ID + "_End"), myAudio, ContinueSound: false, Looping: false, isListing: false);
        StartRoutine(SelfDestroyIn());
    }

    /// <summary>Removes the soundtrack 5 s after its stop; with it its holder, when this is the holder's only child.</summary>
    public IEnumerator SelfDestroyIn()
    {
        yield return Wait.Seconds(RemovalDelay);
        var parent = Transform.Parent;
        if (parent != null && parent.Name == "AUDIO_OBJECT" && parent.ChildCount == 1) Destroy(parent.GameObject);
        else Destroy(GameObject);
    }

    /// <summary>The sequencer step, late in the frame: when the source falls silent the current segment starts
    /// (again), and a segment that does not loop moves on once it has started more often than its count.</summary>
    protected override void LateUpdate()
    {
        if (!isPlayOST || sfxPlay is null || myAudio == null) return;
        if (sfxPlay.Index < 0 || sfxPlay.Index >= sfxPlay.OST.Count) return;
        var segment = sfxPlay.OST[sfxPlay.Index];
        bool loop = bool.TryParse(segment.English, out var l) && l;
        if (myAudio.IsPlaying) return;
        myAudio.Volume = segment.FloatTime;
        DKUtils.PlayClipsound(DKUtils.FindAudio(null, "SoundTrack/" + sfxPlay.ID + "_" + segment.ID), myAudio, ContinueSound: false, Looping: loop, isListing: false);
        if (loop) return;
        int started = (int.TryParse(segment.Bahasa, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0) + 1;
        segment.Bahasa = started.ToString(CultureInfo.InvariantCulture);
        if (segment.Index < started && sfxPlay.Index + 1 < sfxPlay.OST.Count) sfxPlay.Index++;
    }

    /// <summary>Animation event "isPlay|sound[|lifetime or continue][|isOST]".</summary>
    public void PlayAudioEvent(string AudioData)
    {
        var fields = (AudioData ?? "").Split('|').Select(f => f.Trim()).ToArray();
        if (!bool.TryParse(fields[0], out bool isPlay)) return;
        if (fields.Length < 2)
        {
            DKUtils.StopSound(myAudio);
            return;
        }
        int? lifetime = null;
        bool carryOn = false;
        if (fields.Length >= 3)
        {
            if (int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) lifetime = seconds;
            else if (!bool.TryParse(fields[2], out carryOn)) return;
        }
        bool isOst = false;
        if (fields.Length >= 4 && !bool.TryParse(fields[3], out isOst)) return;

        var sound = fields[1];
        if (isOst)
        {
            if (gMgr != null) gMgr.PlayingOSTMusic(isPlay, sound);
            return;
        }
        if (lifetime is { } life)
        {
            // A separate sound object that takes itself away after the given seconds, whatever isPlay says.
            var name = sound.Split('/')[^1];
            GameObject? made;
            try
            {
                made = LoadGameObject("ItemPrefab/AudioObject", Vector3.Zero, Vector3.Zero, name, null);
            }
            catch (InvalidOperationException e)
            {
                Log.Warn("AudioEventBehaviour: " + e.Message);
                return;
            }
            DKUtils.PlayClipsound(DKUtils.FindAudio(null, sound), made.GetComponent<AudioSource>(), ContinueSound: false, Looping: false, isListing: false);
            var timer = made.GetComponent<AutoLifeParticles>();
            if (timer != null)
            {
                timer.LifeTime = life;
                timer.Enabled = true;
            }
            return;
        }
        if (isPlay) DKUtils.PlayClipsound(DKUtils.FindAudio(null, sound), myAudio, carryOn, Looping: false, isListing: false);
        else DKUtils.StopSound(myAudio);
    }

    /// <summary>Animation event "LOAD or character id|effect|body part|x,y,z|x,y,z[|isParent]".</summary>
    public void LoadParticlesOnCharacter(string LoadStr)
    {
        var fields = (LoadStr ?? "").Split('|').Select(f => f.Trim()).ToArray();
        if (fields.Length < 5) return;
        if (!ReadVector(fields[3], out var position) || !ReadVector(fields[4], out var rotation)) return;
        if (fields[0].ToUpperInvariant() == "LOAD")
        {
            try
            {
                LoadGameObject("Particles/" + fields[1], position, rotation, null, null);
            }
            catch (InvalidOperationException e)
            {
                Log.Warn("AudioEventBehaviour: " + e.Message);
            }
            return;
        }
        if (gMgr == null) return;
        var entry = gMgr.AllPlayer.Find(p => p.PlayerID == fields[0]);
        if (entry is null || entry.ThePlayer == null) return;
        bool isParent = false;
        if (fields.Length >= 6 && !bool.TryParse(fields[5], out isParent)) return;
        var part = BodyParts.None;
        if (fields[2].Length > 0 && !ReadBodyPart(fields[2], out part)) return;
        entry.ThePlayer.LoadParticleBody(fields[1], position, rotation, part, isParent);
    }

    private static bool ReadBodyPart(string text, out BodyParts part)
    {
        if (EnumText.TryParse(text, out part)) return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined(typeof(BodyParts), n))
        {
            part = (BodyParts)n;
            return true;
        }
        return false;
    }

    private static bool ReadVector(string text, out Vector3 value)
    {
        value = Vector3.Zero;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        var f = new float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f[i])) return false;
        value = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>Animation event with no effect.</summary>
    public void ChangeMotion(string MotionData)
    {
    }

    /// <summary>Makes an object from the template <paramref name="PrefabName"/> at a world position and rotation (Euler
    /// degrees) under <paramref name="ParentObj"/> (none: the scene's top level), renamed when a name is given.
    /// A missing template raises <see cref="InvalidOperationException"/>.</summary>
    public GameObject LoadGameObject(string PrefabName, Vector3 Pos, Vector3 Rot, string? Rename, Transform? ParentObj) =>
        DKUtils.CopyTemplate(PrefabName, ParentObj, Pos, MathX.Euler(Rot), rename: Rename, missing: MissingTemplate.Throw)!;
}
