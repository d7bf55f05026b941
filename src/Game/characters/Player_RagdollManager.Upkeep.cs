/*
 * Steps one body twice per frame. Update either holds an actor's conversation pose and returns
 * early, or places the marker and runs infection, then clamps ragdoll speed; both ways end by
 * recording positions. LateUpdate waits for IsReady, advances the ragdoll state machine and moves
 * the map dot. For roles other than the main player it then refreshes the registry entry and may
 * deactivate the body. The passes share the class's health, death and ragdoll flags, and timers
 * compare Time.Now with stored stamps.
 */
using Dravik.Controller;
using Engine.UI;

namespace Dravik.Ragdoll;

// The body's frame step (before the animator) and late step (after it): conversation pose, marker,
// infection with heartbeat and reminder, the ragdoll's state machine, the map dot, the registry entry
// and parking far from the player.
public partial class Player_RagdollManager
{
    protected override void Update()
    {
        float dt = Time.Delta;
        if (gMgr != null)
        {
            // Returning early also pauses infection, so an infected actor loses no health while
            // the conversation lasts.
            if (gMgr.CONVERSATIONACTIVE && !isDie && isACTOR)
            {
                if (PowerIndicator != null) PowerIndicator.GameObject.SetActive(false);
                if (m_Animator != null)
                {
                    m_Animator.SetFloat("Turn", 0f, 1f, dt * 2f);
                    m_Animator.SetFloat("Motion", ValMotion, 1f, dt * 2f);
                    m_Animator.SetInteger("MotionSet", (int)MathF.Floor(ValMotionSet));
                }
                RecordPreviousPositions();
                return;
            }
            UpdatePowerIndicator();
            if (isParasiteOnBody && !isDie && !isOnRagdoll) Infection();
        }
        if (isOnRagdoll) SpeedClamp(dt);
        RecordPreviousPositions();
    }

    private void UpdatePowerIndicator()
    {
        if (PowerIndicator == null) return;
        PowerIndicator.GameObject.SetActive(!isDie);
        // Index 2 is BodyParts.Head; with fewer bones or no head object the marker keeps its last
        // position.
        var head = RagdollBones.Count > 2 ? RagdollBones[2].TheObject : null;
        if (head != null) PowerIndicator.Position = head.Position + Vector3.UnitY * 0.75f;
        if (MainCameraView != null)
        {
            var rot = MainCameraView.Rotation;
            // Looks one unit along the camera's own forward axis, so the marker turns parallel to
            // the view wherever it stands.
            PowerIndicator.LookAt(PowerIndicator.Position + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    /// <summary>Seconds between two heartbeats of an infected player at this health.</summary>
    public static float HeartBeatInterval(float healty) => (100f - healty) / 100f + 1.5f;

    /// <summary>
    /// Rises linearly from 0.6 at health 0 to 1 at 100; health 50 gives 0.8, with beats 2 seconds
    /// apart.
    /// </summary>
    public static float HeartBeatPitch(float healty) => 0.6f + healty / 100f * 0.4f;

    /// <summary>
    /// Needs gMgr set, which Update checks before calling; the reminder dereferences it unchecked.
    /// </summary>
    private void Infection()
    {
        float now = Time.Now;
        if (myRole == CharacterRole.MainPlayer && myAudio != null && now >= heartBeatStamp + HeartBeatInterval(Healty))
        {
            var control = GetComponent<DKPlayerControl>();
            if (control != null) control.IgetAttack(true, null, PositionOnVector.Front, false, 0f, -1f);
            myAudio.Pitch = HeartBeatPitch(Healty);
            DKUtils.PlayClipsound(DKUtils.FindAudio("SFX", "HeartBeat"), myAudio, ContinueSound: false, Looping: false, isListing: false);
            heartBeatStamp = now;
        }
        // The stamp takes the current time, so a long frame costs one loss, not one per second
        // missed.
        if (now >= VirusTimeStamp + 1f)
        {
            VirusTimeStamp = now;
            Healty -= ParasiteLevel;
        }
        // A stamp still at its initial 0 makes the first reminder due at once; later ones wait 30
        // seconds.
        if (myRole == CharacterRole.MainPlayer && (ConvTimeStamp <= 1f || now >= ConvTimeStamp + 30f))
        {
            var text = string.IsNullOrEmpty(ParasiteDesc) ? "PARASITEONBODY_REMINDER" : ParasiteDesc;
            gMgr!.ShowTextDialog(text, isShow: true, SoundFX: null, TimeShow: -1f, isTransleting: true, isImportant: true);
            ConvTimeStamp = now;
        }
    }

    protected override void LateUpdate()
    {
        if (!IsReady) return;
        StateMachineStep(Time.Delta);
        if (gMgr == null) return;
        UpdateMapDot();
        // The main player stops here, so it is never parked by the distance check below.
        if (myRole == CharacterRole.MainPlayer) return;
        if (Time.Now >= UpdatePosStamp + 1f)
        {
            UpdatePosStamp = Time.Now;
            UpdatePosistion(false);
        }
        var player = gMgr.MainPlayer;
        if (player != null && Vector3.Distance(Transform.Position, player.Transform.Position) > gMgr.CurDistance)
        {
            if (!gMgr.InActivePlayer.Contains(Transform)) gMgr.InActivePlayer.Add(Transform);
            GameObject.SetActive(false);
        }
    }

    private void UpdateMapDot()
    {
        if (MyDotMap == null && !string.IsNullOrEmpty(myID) && !isDie && myMap != null)
        {
            // Looked up by name until found, then kept in MyDotMap.
            var dot = myMap.Find(myID);
            MyDotMap = dot == null ? null : dot as RectTransform;
        }
        if (string.IsNullOrEmpty(myID) || MyDotMap == null || isDie) return;
        // Stays zero without a valid current floor, leaving the dot at plain world coordinates.
        var origin = Vector3.Zero;
        var floors = gMgr!.GameFloors;
        if (gMgr.CurrentFloorIndex >= 0 && gMgr.CurrentFloorIndex < floors.Count && floors[gMgr.CurrentFloorIndex].SceneFloor != null)
            origin = floors[gMgr.CurrentFloorIndex].SceneFloor!.Position;
        var p = Transform.Position;
        MyDotMap.AnchoredPosition = new Vector2((p.X - origin.X) * 10f, (p.Z - origin.Z) * 10f);
        MyDotMap.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Transform.EulerAngles.Y * MathF.PI / 180f);
        if (myRole != CharacterRole.MainPlayer || myMap == null || MapParent == null) return;
        var size = MapParent.Size;
        // Scrolls against the dot to centre it. An offset of (2, 3) puts the dot at (20, 30); with
        // size 200 by 100 the target is (80, -80), and their sum (100, -50) is half the size.
        var target = new Vector2((origin.X - p.X) * 10f + size.X / 2f, (origin.Z - p.Z) * 10f - size.Y / 2f);
        // Covers a Time.Delta share of the remaining way each frame; the cap at 1 prevents
        // overshoot on frames longer than a second.
        myMap.AnchoredPosition += (target - myMap.AnchoredPosition) * MathF.Min(1f, Time.Delta);
    }

    /// <summary>Refreshes this body's registry entry: its distance to the player and whether it can be
    /// held (not while ragdolled); parked (<paramref name="isDisable"/>) it reads far away.</summary>
    public void UpdatePosistion(bool isDisable)
    {
        if (gMgr == null) return;
        var entry = gMgr.EntryOf(this);
        if (entry == null) return;
        if (isDisable)
        {
            entry.Value = 5000f;
            entry.IsHold = false;
            return;
        }
        var player = gMgr.MainPlayer;
        entry.Value = player == null ? 5000f : Vector3.Distance(Transform.Position, player.Transform.Position);
        entry.IsHold = !isOnRagdoll;
    }
}
