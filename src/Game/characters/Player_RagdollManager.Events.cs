using Dravik.Controller;
using Dravik.Player;

namespace Dravik.Ragdoll;

// Services that dispatch by role (hits, explosions, infection, story knock-downs), the attacker list,
// particles on bones, motions for conversations, and the animation events of the clips.
public partial class Player_RagdollManager
{
    /// <summary>Animation event: "FOOTSTEP|WALK|R", "MOTION|Idle", or "anything|sound id".</summary>
    public void PlayAudioEvent(string AudioData)
    {
        var e = AudioEventLine.Of(AudioData);
        if (e.Kind == AudioEventKind.Footstep)
        {
            Footstep(e);
            return;
        }
        if (e.Kind == AudioEventKind.Motion)
        {
            if (!isOnRagdoll && e.HasMotion) MyMotion = e.Motion;
            return;
        }
        if (e.Kind == AudioEventKind.Clip && myAudio != null)
            DKUtils.PlayClipsound(DKUtils.FindAudio(null, e.ClipId), myAudio, ContinueSound: false, Looping: false, isListing: false);
    }

    private enum AudioEventKind { None, Footstep, Motion, Clip }

    /// <summary>An event text read once: clips fire the same few texts every step, and reading them
    /// anew each time made garbage in every frame.</summary>
    private sealed class AudioEventLine
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AudioEventLine> s_lines = new(StringComparer.Ordinal);

        public AudioEventKind Kind;
        public bool Walk;
        public string Foot = "";
        public bool HasMotion;
        public PlayerMotion Motion;
        public string? ClipId;

        public static AudioEventLine Of(string? text) => s_lines.GetOrAdd(text ?? "", static t => Read(t));

        private static AudioEventLine Read(string text)
        {
            var fields = text.Split('|');
            var kind = fields[0].Trim().ToUpperInvariant();
            var line = new AudioEventLine();
            if (kind == "FOOTSTEP")
            {
                line.Kind = AudioEventKind.Footstep;
                line.Walk = fields.Length > 1 && fields[1].Trim().ToUpperInvariant() == "WALK";
                line.Foot = fields.Length > 2 ? fields[2].Trim().ToUpperInvariant() : "";
                return line;
            }
            if (fields.Length < 2) return line;
            if (kind == "MOTION")
            {
                line.Kind = AudioEventKind.Motion;
                line.HasMotion = Enum.TryParse<PlayerMotion>(fields[1].Trim(), ignoreCase: false, out var motion) && Enum.IsDefined(motion);
                line.Motion = motion;
                return line;
            }
            line.Kind = AudioEventKind.Clip;
            line.ClipId = fields[1].Trim();
            return line;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string, int), string> s_footstepIds = new();
    private static int s_footstepsNamed;

    // The floor tags the content has steps for, once they are all named (null before).
    private static HashSet<string>? s_steppedTags;

    private static string FootstepId((string Tag, string Foot, int Step) k) =>
        "Footstep/" + k.Tag + "/" + k.Foot + "Step" + k.Step.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Names every shipped floor's steps (and their sound paths) once, when the first body is made: a crowd
    /// walking onto a floor it has not stepped on yet would otherwise build them in the middle of play.
    /// A floor tag the content has no steps for still gets its name on its first step.
    /// </summary>
    private static void NameFootsteps()
    {
        if (Interlocked.Exchange(ref s_footstepsNamed, 1) != 0) return;
        var tags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in GameEngine.Current.Resources.List("Sound/Footstep", AudioClip.Extensions))
        {
            // "Sound/Footstep/<tag>/<foot>Step<n>"
            var parts = path.Split('/');
            if (parts.Length != 4) continue;
            tags.Add(parts[2]);
            var name = parts[3];
            int at = name.IndexOf("Step", StringComparison.Ordinal);
            if (at <= 0 || !int.TryParse(name.AsSpan(at + 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int step)) continue;
            var id = s_footstepIds.GetOrAdd((parts[2], name[..at], step), FootstepId);
            DKUtils.NameAudio(null, id);
        }
        Volatile.Write(ref s_steppedTags, tags);
    }

    private void Footstep(AudioEventLine e)
    {
        bool walk = e.Walk;
        if (!walk && MyMotion == PlayerMotion.Walk) return;
        float now = Time.Now;
        if (now < footstepTimestamp + 0.25f) return;
        footstepTimestamp = now;
        var origin = Transform.Position + Vector3.UnitY * 0.2f;
        string tag;
        Vector3 point = Transform.Position;
        // The probe starts inside the character: its own capsule and bones are skipped.
        if (!Physics.Raycast(origin, -Transform.Up, out var hit, 1.6f, Physics.AllLayers, exclude: Transform)) tag = "Floor";
        else
        {
            point = hit.Point;
            tag = string.Equals(hit.GameObject.Tag, "BODYPART", StringComparison.OrdinalIgnoreCase) ? LastFloor ?? "" : hit.GameObject.Tag;
        }
        if (string.IsNullOrEmpty(tag)) return;
        bool puddle = string.Equals(tag, "PUDDLE", StringComparison.OrdinalIgnoreCase);
        if (puddle && Prefs.GetInt(PrefKeys.Particles) == 1)
        {
            DKUtils.CopyTemplate("Particles/PuddleSplash", null, point + Vector3.UnitY * 0.05f, Quaternion.Identity, missing: MissingTemplate.Quiet);
        }
        var foot = e.Foot;
        AudioSource? source;
        if (foot == "R")
        {
            if (RighFootAudio == null || RighFootAudio.IsPlaying) return;
            int n = Rand.Range(0, 5);
            if (n == LastRightFootStep) n = n + 1 == 5 ? 0 : n + 1;
            LastRightFootStep = n;
            RighFootAudio.Pitch = walk ? Rand.Range(0.8f, 1.1f) : Rand.Range(1.2f, 1.35f);
            if (LeftFootAudio != null) LeftFootAudio.Pitch = RighFootAudio.Pitch;
            source = RighFootAudio;
        }
        else if (foot == "L")
        {
            if (LeftFootAudio == null || LeftFootAudio.IsPlaying) return;
            source = LeftFootAudio;
        }
        else source = myAudio;
        // A floor the content has no steps for (another body, a wall's foot) has no sound to find: naming one
        // for it on a zombie's first step there was garbage in the middle of play. The step still makes its noise.
        var stepped = Volatile.Read(ref s_steppedTags);
        var id = stepped is null || stepped.Contains(tag) ? s_footstepIds.GetOrAdd((tag, foot, LastRightFootStep + 1), FootstepId) : null;
        LastFloor = tag;
        float radius = puddle ? 6.5f : string.Equals(tag, "CARPET", StringComparison.OrdinalIgnoreCase) ? 2f : 4f;
        if (!walk && gMgr != null && !gMgr.isSoundNoiseExist) gMgr.SomeOneMakeSound(Transform.Position, radius, false, 0.1f);
        var clip = id is null ? null : DKUtils.FindAudio(null, id);
        DKUtils.PlayClipsound(clip, source, ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>Power of a blast on a body <paramref name="distance"/> from its centre: 100 at the centre
    /// falling to 0 at the radius, never below 0 (beyond the radius a blast does not heal) nor above 100.</summary>
    public static float ExplosionPower(float distance, float radius, float killingLevel) =>
        Math.Clamp(100f - distance / radius * killingLevel, 0f, 100f);

    /// <summary>An explosion's hit on this body, or with <paramref name="impactType"/> 5 an infection
    /// draining <paramref name="killingLevel"/> health a second. A parasite's bite infects with the biting
    /// zombie's own <see cref="DangerousLevel"/>, not the victim's: the attacker decides how strong it is.</summary>
    public void SetMyImpact(int impactType, Vector3 direction, float killingLevel, float bulletPower, float Distance, float ExploRadius, string? parasiteDesc)
    {
        if (impactType == 5)
        {
            ConvTimeStamp = 0f;
            VirusTimeStamp = Time.Now;
            ParasiteDesc = parasiteDesc;
            ParasiteLevel = killingLevel;
            isParasiteOnBody = true;
            return;
        }
        // A blast without a radius has no edge to measure from: it is ignored.
        if (!(ExploRadius > 0f)) return;
        float power = ExplosionPower(Distance, ExploRadius, killingLevel);
        switch (myRole)
        {
            case CharacterRole.SupportCharacter:
            {
                var npc = GetComponent<NPCBehaviour>();
                if (npc == null || isGetExplo) return;
                BecomeImmune();
                npc.GetAttack(null, PositionOnVector.Front, true, power, direction, false);
                return;
            }
            case CharacterRole.MainPlayer:
            {
                var control = GetComponent<DKPlayerControl>();
                if (control == null || isGetExplo) return;
                BecomeImmune();
                control.IgetAttack(false, null, PositionOnVector.Front, true, power, -1f);
                return;
            }
            default:
            {
                var enemy = GetComponent<EnemyBehavior>();
                if (isDie || isOnRagdoll || enemy == null) return;
                var chest = RagdollBones.Count > 1 ? RagdollBones[1].TheObject : null;
                enemy.RagdollSetHit(impactType, null, direction, chest, 100f, bulletPower, false, false);
                return;
            }
        }
    }

    private void BecomeImmune()
    {
        isGetExplo = true;
        exploTimeStamp = Time.Now;
    }

    /// <summary>An attacker's hit (<paramref name="isGetAttack"/>), hold (<paramref name="isListing"/>) or release.</summary>
    public void GetAttack(bool isGetAttack, Player_RagdollManager? Whois, PositionOnVector PosPlayer, bool isListing, bool isBite)
    {
        if (isGetAttack)
        {
            if (myRole == CharacterRole.SupportCharacter)
            {
                var npc = GetComponent<NPCBehaviour>();
                if (npc != null) npc.GetAttack(Whois, PosPlayer, false, 0f, null, false);
            }
            else if (myRole == CharacterRole.MainPlayer)
            {
                var control = GetComponent<DKPlayerControl>();
                if (control != null) control.IgetAttack(false, Whois, PosPlayer, false, 0f, -1f);
            }
            return;
        }
        if (Whois == null) return;
        if (isListing)
        {
            if (AttackerEntry(Whois) != null) return;
            EnemyPosition.Add(NewAttackerEntry(Whois, PosPlayer, Vector3.Distance(Transform.Position, Whois.Transform.Position)));
            return;
        }
        var entry = AttackerEntry(Whois);
        if (entry == null) return;
        entry.IsHold = false;
        EnemyPosition.Remove(entry);
    }

    /// <summary>
    /// An entry for an attacker that takes hold. A crowd grabs and lets go every second, and the list loses its
    /// entries by many ways (let go, thrown off, knocked down): an entry this body made before and no longer
    /// lists is taken up again, so a grab makes no garbage. What holds on to an entry outside the list does so
    /// only within the call that removed it. The other unlisted entries let go of their old attackers, so a dead
    /// zombie is not kept by them.
    /// </summary>
    private PlayerPositionVector NewAttackerEntry(Player_RagdollManager who, PositionOnVector side, float distance)
    {
        PlayerPositionVector? taken = null;
        foreach (var e in _attackerEntries)
        {
            if (EnemyPosition.Contains(e)) continue;
            if (taken is not null)
            {
                e.ThePlayer = null;
                e.PlayerID = null;
                continue;
            }
            taken = e;
            e.PlayerID = who.myID;
            e.ThePlayer = who;
            e.EnemyPosition = side;
            e.IsHold = false;
            e.Value = distance;
        }
        if (taken is not null) return taken;
        var made = new PlayerPositionVector(who.myID, who, side, false, distance);
        _attackerEntries.Add(made);
        return made;
    }

    // A loop, not a predicate: a biting zombie asks every frame, and a capturing predicate was garbage each time.
    private PlayerPositionVector? AttackerEntry(Player_RagdollManager who)
    {
        foreach (var e in EnemyPosition)
            if (e.ThePlayer == who) return e;
        return null;
    }

    /// <summary>Knocks the character down for a story event (the player is not affected).</summary>
    public void ActivateRagdoll(int ValType)
    {
        if (myRole == CharacterRole.SupportCharacter)
        {
            var npc = GetComponent<NPCBehaviour>();
            if (npc != null) npc.FollowCommand(12, null, null, myCommand.Free, null);
        }
        else if (myRole is CharacterRole.Zombie or CharacterRole.ZombieBoss)
        {
            var enemy = GetComponent<EnemyBehavior>();
            var shooter = ValType == 3 || gMgr == null ? null : gMgr.MainPlayer;
            if (enemy != null) enemy.RagdollSetHit(ValType, shooter, Vector3.Zero, null, 0f, 0f, false, false);
        }
    }

    /// <summary>Creates "Particles/<paramref name="IdName"/>" at a bone (offset by <paramref name="Pos"/>), or at <paramref name="Pos"/> without one.</summary>
    public void LoadParticleBody(string IdName, Vector3 Pos, Vector3 Rot, BodyParts bodyPart, bool isParent)
    {
        var bone = bodyPart != BodyParts.None && (int)bodyPart < RagdollBones.Count ? RagdollBones[(int)bodyPart].TheObject : null;
        var position = bone != null ? bone.Position + Pos : Pos;
        DKUtils.CopyTemplate("Particles/" + IdName, isParent && bone != null ? bone : null, position, MathX.Euler(Rot));
    }

    /// <summary>Sets the motion (or a cutscene bool), or with <paramref name="ResetValue"/> clears the conversation pose.</summary>
    public void SetMotion(bool OnCutScene, PlayerMotion myMotion, string? StrMotion, bool ResetValue)
    {
        if (!ResetValue)
        {
            if (OnCutScene)
            {
                if (m_Animator != null && !string.IsNullOrEmpty(StrMotion)) m_Animator.SetBool(StrMotion, true);
            }
            else MyMotion = myMotion;
            return;
        }
        ValMotion = 0f;
        ValMotionSet = 0f;
        if (isACTOR && m_Animator != null) m_Animator.SetInteger("MotionSet", 0);
    }

    /// <summary>The body a hit collider belongs to: through the bone's collider script, else the nearest body above it.</summary>
    public static Player_RagdollManager? BodyOf(Collider? hit)
    {
        if (hit == null) return null;
        var script = hit.GameObject.GetComponent<DravikColliderScript>();
        if (script != null)
        {
            if (script is DravikBodyColliderScript body && body.m_ParentRagdollManager is Player_RagdollManager owner && owner != null) return owner;
            if (script.ParentObject != null) return script.ParentObject.GetComponent<Player_RagdollManager>();
        }
        return hit.GameObject.GetComponentInParent<Player_RagdollManager>();
    }

    /// <summary>The ragdoll part a hit on <paramref name="HitBody"/> lands on: the bone's own part, or the
    /// chest when the node is no ragdoll bone (a root capsule, an item held by the character).</summary>
    public static int HitPartIndex(Transform? HitBody)
    {
        if (HitBody == null) return (int)BodyParts.Chest;
        var script = HitBody.GameObject.GetComponent<DravikBodyColliderScript>();
        return script != null && script.index is >= 0 and < 11 ? script.index : (int)BodyParts.Chest;
    }
}
