/*
 * Advances a story's sound, camera and IK lists against game time. StartTracks must come first: it
 * sets an index, a time stamp, a wait and a running flag for each track, and the step methods rely
 * on these to read the story's lists without null checks. Each step compares the time since its
 * own stamp with its wait, handles at most one due entry, then stamps anew, so times count from
 * the previous entry and not from the story's start. Camera and IK moves scale with the frame's
 * delta, so these steps belong once in a frame. Clearing a running flag marks that track as done.
 */
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// The three timed tracks of a conversation, played in the steps of the conversation task after its lines:
// sound clips started at offsets (some looping for a while) under the scene's sound holder, camera poses
// held for their seconds, and look-at and hand targets that the characters' IK follows.
public partial class AnimaSceneManager
{
    /// <summary>The scene object that holds the story's and the conversations' sound objects.</summary>
    public const string AudioAnchorName = "AUDIO_OBJECT";

    /// <summary>
    /// Position in each story list; -1 when the list is empty or missing.
    /// </summary>
    private int CamIndex, AudioIndex, IKIndex;
    /// <summary>
    /// Each stamp is the game time at which the current wait began; MoveTime, AudTime and IKTime
    /// are the waits in seconds.
    /// </summary>
    private float CamTimeStamp, MoveTime, AudTimeStamp, AudTime, IKTimeStamp, IKTime;
    /// <summary>
    /// One flag per audio entry, set before its sound is made, so an entry cannot start twice.
    /// </summary>
    private bool[] AudioPlay = Array.Empty<bool>();
    private readonly List<LoopingClip> LoopAudio = new();
    /// <summary>
    /// Motions now held, at most one per character and body part for kinds 0 to 5. They are copies,
    /// because TakeIn rewrites them and the story's own entries must stay unchanged.
    /// </summary>
    private readonly List<DualLanguage> IKMotion = new();
    [NonSerialized] public GameObject? AUDIO_OBJECT;

    /// <summary>A looping clip started by the audio track: its sound object's name, when it started (game
    /// time) and after how many seconds it is stopped.</summary>
    private sealed record LoopingClip(string Name, float Started, float Seconds);

    /// <summary>
    /// Panel labels indexed by kind: 0 to 2 start a body part, and the same number plus 3 stops it.
    /// </summary>
    private static readonly string[] s_kindLabels = { "View", "Righ Hand", "LeftHand", "Stop View", "Stop RightHand", "Stop LeftHand" };

    private void StartTracks(GameStory story)
    {
        // A missing list counts as empty, which leaves its track not running from the outset.
        var cam = story.CameraSetting ?? new List<DualLanguage>();
        var audio = story.AudioTrack ?? new List<DualLanguage>();
        var ik = story.IKSetting ?? new List<DualLanguage>();
        float now = Time.Now;
        CamIndex = cam.Count > 0 ? 0 : -1;
        CamTimeStamp = now;
        // For the camera this is how long the first pose is held; for audio and IK the first time
        // is a delay before the entry takes effect.
        MoveTime = cam.Count > 0 ? cam[0].FloatTime : 0f;
        isCamRunning = cam.Count > 0;
        AudioIndex = audio.Count > 0 ? 0 : -1;
        AudTimeStamp = now;
        AudTime = audio.Count > 0 ? audio[0].FloatTime : 0f;
        isAudioRunning = audio.Count > 0;
        // Must be as long as the audio list, since StepAudio indexes both with AudioIndex.
        AudioPlay = new bool[audio.Count];
        IKIndex = ik.Count > 0 ? 0 : -1;
        IKTimeStamp = now;
        IKTime = ik.Count > 0 ? ik[0].FloatTime : 0f;
        isIKRunning = ik.Count > 0;
        // The camera track owns the camera while it runs: the rig's own following would pull it back to the
        // player. The story runner lets the rig follow again when the story ends.
        if (isCamRunning && MainCamera != null) MainCamera.isMayToMove = false;
    }

    private void PrepareTracks()
    {
        // Loops and motions left from an earlier conversation would otherwise be stopped or
        // applied again in this one.
        LoopAudio.Clear();
        IKMotion.Clear();
        AudioAnchor();
    }

    /// <summary>The sound holder "AUDIO_OBJECT", made from "ItemPrefab/EmptyObject" at the scene root when there
    /// is none (also when it was removed while the conversation still has clips to start).</summary>
    private GameObject AudioAnchor()
    {
        // The cached holder is used only while it still bears the expected name; otherwise the
        // scene is searched again.
        if (AUDIO_OBJECT != null && AUDIO_OBJECT.Name == AudioAnchorName) return AUDIO_OBJECT;
        var found = GameObject.Find(AudioAnchorName);
        if (found == null)
        {
            found = LoadGameObject("ItemPrefab/EmptyObject", null, Vector3.Zero, Vector3.Zero, AudioAnchorName);
            // Without the template a bare object serves, so callers get a holder in either case.
            if (found == null) found = new GameObject(AudioAnchorName);
        }
        AUDIO_OBJECT = found;
        return found;
    }

    /// <summary>
    /// Works from the list alone and not from isAudioRunning, so loops still end on time after the
    /// last clip has started. A missing holder is not made anew here, as there would be no clips
    /// under it.
    /// </summary>
    private void StopLoopingClips()
    {
        if (LoopAudio.Count == 0 || AUDIO_OBJECT == null) return;
        float now = Time.Now;
        foreach (var loop in LoopAudio)
        {
            // A clip started at 12 with 5 seconds is stopped by the first call at 17 or later. Its
            // entry stays in the list, so the child may be gone by a later call.
            if (now - loop.Started < loop.Seconds) continue;
            var child = AUDIO_OBJECT.Transform.Find(loop.Name);
            if (child != null) DKUtils.StopSound(child.GameObject.GetComponent<AudioSource>());
        }
    }

    private void StepAudio(GameStory story)
    {
        if (!isAudioRunning || AudioIndex < 0 || Time.Now - AudTimeStamp < AudTime) return;
        var entries = story.AudioTrack!;
        if (AudioIndex < entries.Count && !AudioPlay[AudioIndex])
        {
            var entry = entries[AudioIndex];
            AudioPlay[AudioIndex] = true;
            // In an audio entry ID is the clip, English its category, a positive Index asks for
            // looping, and Bahasa gives the seconds to loop.
            var id = (entry.ID ?? "").Trim();
            var category = (entry.English ?? "").Trim();
            // The entry's index keeps names apart when a clip occurs twice: "rain" at entries 0
            // and 3 becomes "rain_0" and "rain_3". StopLoopingClips finds the sound by this same
            // name.
            var name = id + "_" + AudioIndex.ToString(ff);
            bool loops = entry.Index > 0;
            if (loops)
            {
                float seconds = TrackText.Number(entry.Bahasa, 0);
                LoopAudio.Add(new LoopingClip(name, Time.Now, seconds));
            }
            var holder = AudioAnchor();
            var sound = LoadGameObject("ItemPrefab/AudioObject", holder.Transform, Vector3.Zero, Vector3.Zero, name);
            SetDescription("Audio", AudioIndex - 1, id);
            var source = sound == null ? null : sound.GetComponent<AudioSource>();
            DKUtils.PlayClipsound(DKUtils.FindAudio(category.Length == 0 ? null : category, id), source, ContinueSound: false, Looping: loops, isListing: false);
            AudioIndex++;
            // The next wait counts from the actual start, so a late frame pushes the following
            // clips back too. Entries with a wait of 0 start one per call.
            AudTimeStamp = Time.Now;
            if (AudioIndex < entries.Count) AudTime = entries[AudioIndex].FloatTime;
        }
        // The track is done once its last clip has started, even if that clip still sounds.
        if (AudioIndex > entries.Count - 1) isAudioRunning = false;
    }

    private void StepCamera(GameStory story)
    {
        if (!isCamRunning || CamIndex < 0) return;
        var entries = story.CameraSetting!;
        var entry = entries[CamIndex];
        SetDescription("Camera", CamIndex - 1, null);
        if (MainCamera != null)
        {
            var node = MainCamera.Transform;
            float dt = Time.Delta;
            // ID holds the position mode and the rotation mode; English holds x, y, z and a speed,
            // Bahasa the Euler angles and a speed.
            int positionMode = TrackText.Whole(entry.ID, 0), rotationMode = TrackText.Whole(entry.ID, 1);
            node.Position = TrackText.MovePosition(positionMode, node.Position, TrackText.Vector(entry.English, 0), TrackText.Number(entry.English, 3), dt);
            node.Rotation = TrackText.MoveRotation(rotationMode, node.Rotation, MathX.Euler(TrackText.Vector(entry.Bahasa, 0)), TrackText.Number(entry.Bahasa, 3), dt);
        }
        // The hold time runs even without a camera, so the track still ends. With times 2 and 3,
        // the second pose takes over after 2 seconds and the track ends after about 5.
        if (Time.Now - CamTimeStamp >= MoveTime)
        {
            if (CamIndex + 1 < entries.Count)
            {
                CamIndex++;
                MoveTime = entries[CamIndex].FloatTime;
                CamTimeStamp = Time.Now;
            }
            else isCamRunning = false;
        }
        SetDescription("Camera", CamIndex, null);
    }

    private void StepIK(GameStory story)
    {
        if (!isIKRunning) return;
        // Applied before the wait is checked, so targets keep moving toward their poses while the
        // next entry is still pending.
        foreach (var motion in IKMotion) ApplyMotion(motion);
        if (Time.Now - IKTimeStamp < IKTime || IKIndex < 0) return;
        var entries = story.IKSetting!;
        var entry = entries[IKIndex];
        int kind = TrackText.Whole(entry.English, 0);
        TakeIn(entry, kind);
        if (IKIndex + 1 < entries.Count)
        {
            IKIndex++;
            IKTime = entries[IKIndex].FloatTime;
            IKTimeStamp = Time.Now;
            var label = kind >= 0 && kind < s_kindLabels.Length ? s_kindLabels[kind] : "";
            var extra = TrackText.Field(entry.English, 8).Trim();
            SetDescription("IK", IKIndex - 1, label + "-" + entries[IKIndex].ID + (extra.Length > 0 ? "-" + extra : ""));
        }
        else isIKRunning = false;
    }

    /// <summary>A start replaces the earlier start or stop of the same character and body part; a stop turns the
    /// running start of that body part into the stop; a stop with nothing to stop is dropped.</summary>
    private void TakeIn(DualLanguage entry, int kind)
    {
        // A stop looks for the start it ends: kind 4 searches for 1, while a start searches for
        // its own kind.
        int searched = kind >= 3 && kind <= 5 ? kind - 3 : kind;
        var motion = IKMotion.Find(m => m.ID == entry.ID && m.Index == searched);
        // A start may also take over an earlier stop. For one character, kind 4 turns a held 1
        // into 4, and a later kind 1 finds that 4 and turns it back, so no second motion competes
        // for the hand.
        if (motion is null && kind >= 0 && kind <= 2) motion = IKMotion.Find(m => m.ID == entry.ID && m.Index == kind + 3);
        if (motion is not null)
        {
            // Index and the text change together: Index is what the searches above match, but
            // ApplyMotion reads the kind from the first field of English.
            motion.ID = entry.ID;
            motion.English = entry.English;
            motion.Bahasa = entry.Bahasa;
            motion.Index = kind;
        }
        else if (kind <= 2) IKMotion.Add(new DualLanguage(entry.ID, entry.English, entry.Bahasa, entry.FloatTime, kind));
    }

    /// <summary>
    /// Switches the character's IK on or off by kind and moves the matching target. It repeats for
    /// each held motion on each step, so the flags are set again every time.
    /// </summary>
    private void ApplyMotion(DualLanguage motion)
    {
        Player_RagdollManager? who = null;
        foreach (var p in AllPlayer)
            if (p.PlayerID == motion.ID)
            {
                // The first entry with the id decides, even when its character is gone.
                who = p.ThePlayer ? p.ThePlayer : null;
                break;
            }
        // The motion stays held, so it takes effect if the character appears later.
        if (who == null) return;
        var pose = motion.English;
        int kind = TrackText.Whole(pose, 0), mode = TrackText.Whole(pose, 1);
        // The weight matters only for the head of a character with NPCBehaviour; hands ignore it.
        float speed = TrackText.Number(motion.Bahasa, 0), weight = TrackText.Number(motion.Bahasa, 1);
        bool isPlayer = who.myRole == CharacterRole.MainPlayer;
        var npc = who.GetComponent<NPCBehaviour>();
        var ik = who.Transform.Find("Inverse Kinematics");
        switch (kind)
        {
            case 0:
                // The main player is steered through the control's hold flags, other characters
                // through their NPCBehaviour.
                if (isPlayer && DkControl != null) DkControl.HoldIKHead = true;
                else if (npc != null)
                {
                    npc.UseIKHead = true;
                    npc.IKBodyWeight = weight;
                }
                // The look-at point is placed in world space, so the gaze stays on a spot in the
                // scene when the character moves.
                MoveTarget(ik == null ? null : ik.Find("EyesPoint"), pose, mode, speed, world: true);
                break;
            case 1:
            case 2:
            {
                bool right = kind == 1;
                if (isPlayer && DkControl != null)
                {
                    if (right) DkControl.HoldIKRight = true;
                    else DkControl.HoldIKLeft = true;
                }
                else if (npc != null)
                {
                    if (right) npc.UseIKRHand = true;
                    else npc.UseIKLHand = true;
                }
                var hand = ik == null ? null : ik.Find(right ? "R_HandIK" : "L_HandIK");
                // The first child of the hand node is moved, not the node itself; without a child
                // only the flag above takes effect.
                MoveTarget(hand != null && hand.ChildCount > 0 ? hand.GetChild(0) : null, pose, mode, speed, world: false);
                break;
            }
            // The stop kinds only release the flags and leave the target where it was last moved.
            case 3:
                if (isPlayer && DkControl != null) DkControl.HoldIKHead = false;
                else if (npc != null)
                {
                    npc.UseIKHead = false;
                    npc.IKBodyWeight = 0f;
                }
                break;
            case 4:
                if (isPlayer && DkControl != null) DkControl.HoldIKRight = false;
                else if (npc != null) npc.UseIKRHand = false;
                break;
            case 5:
                if (isPlayer && DkControl != null) DkControl.HoldIKLeft = false;
                else if (npc != null) npc.UseIKLHand = false;
                break;
        }
    }

    /// <summary>Moves and turns an IK target toward the pose's position (fields 2 to 4) and Euler rotation
    /// (fields 5 to 7) by the mode; mode 2 turns first, then moves.</summary>
    private static void MoveTarget(Transform? target, string? pose, int mode, float speed, bool world)
    {
        if (target == null) return;
        var position = TrackText.Vector(pose, 2);
        var rotation = MathX.Euler(TrackText.Vector(pose, 5));
        float dt = Time.Delta;
        if (world)
        {
            target.Rotation = TrackText.MoveRotation(mode, target.Rotation, rotation, speed, dt);
            target.Position = TrackText.MovePosition(mode, target.Position, position, speed, dt);
        }
        else
        {
            // Hand poses are relative to the target's parent, so they travel with the character.
            target.LocalRotation = TrackText.MoveRotation(mode, target.LocalRotation, rotation, speed, dt);
            target.LocalPosition = TrackText.MovePosition(mode, target.LocalPosition, position, speed, dt);
        }
    }
}
