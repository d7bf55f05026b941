/*
 * Takes a door from an order to its finished position. OpentheDoor records the order in OpenOrder,
 * updates the lock and obstacles, then snaps the leaves, waits in OpenDelay, or has RunningDoor
 * schedule RunTheDoor. Each RunTheDoor step moves the leaves towards the pose for OpenOrder; once
 * they have arrived it copies OpenOrder into isOpen and runs the follow-up work. The two flags can
 * therefore differ until the motion ends. AutoClose sends a timed close back through OpentheDoor.
 */
namespace Dravik.GameKey;

// Opening and closing: the one order entry point, the leaves' motion and the delayed and automatic tasks.
public partial class GameKeyManager
{
    /// <summary>
    /// Kept so that a newer delayed order can stop the wait still running.
    /// </summary>
    [NonSerialized] private Routine? _delayTask;

    /// <summary>
    /// True from scheduling until the last step, including the first 0.1 s; a wait in OpenDelay
    /// does not count.
    /// </summary>
    private bool Moving => IsInvoking(nameof(RunTheDoor));

    /// <summary>Opens (<paramref name="OpenIt"/>) or closes the door. <paramref name="isUseInvoke"/> moves
    /// the leaves (false snaps them), <paramref name="isOpenLockOnly"/> only unlocks or locks,
    /// <paramref name="WaitingTime"/> delays a moving open, <paramref name="SetToNormal"/> puts the scene
    /// values back and does nothing else.</summary>
    public void OpentheDoor(bool OpenIt, bool isUseInvoke, bool isOpenLockOnly, float WaitingTime, bool SetToNormal)
    {
        if (SetToNormal)
        {
            Locked = basicLocked;
            OpenOrder = isOpen = basicOpen;
            SnapLeaves(basicOpen);
            return;
        }
        // Prerequisites bind moving orders, closing ones included; snapped and lock-only orders
        // skip them.
        if (isUseInvoke && !isOpenLockOnly && !CheckPassDoor(false)) return;
        // Repeating the order under way is dropped, while the opposite order passes and turns the
        // leaves round.
        if (OpenIt == OpenOrder && Moving) return;
        if (myAudio == null) myAudio = PlayerAudio();

        // An unlock alone leaves the commanded state as the leaves are, so a door unlocked from a
        // terminal still offers "open" and not "close" (a lock-only close still swings the leaves shut).
        if (!(isOpenLockOnly && OpenIt)) OpenOrder = OpenIt;
        SizeObstacles(OpenIt);

        if (OpenIt)
        {
            // CheckPassDoor on dependent doors reads this, so even an unlock without movement
            // satisfies their prerequisite.
            hasOpen = true;
            if (gMgr != null) gMgr.OpenDoorsMap(true, Name, FloorParent == null ? null : FloorParent.Name);
            if (Platform != null) Platform.GameObject.SetActive(false);
            if (ItemPoint != null) ItemPoint.GameObject.SetActive(false);
            Locked = false;
            if (isOpenLockOnly)
            {
                ListingToGameDoor();
                return;
            }
        }
        else
        {
            // An ordinary close leaves Locked alone; a PassPrintDoor locks itself later, when its
            // leaves are shut.
            if (isOpenLockOnly) Locked = true;
            var cover = Transform.Find("COVER");
            if (cover != null) cover.GameObject.SetActive(true);
            if (ItemPoint != null) ItemPoint.GameObject.SetActive(true);
        }

        if (!isUseInvoke)
        {
            // Without this, a step still scheduled would go on after the snap.
            CancelInvoke(nameof(RunTheDoor));
            isOpen = OpenIt;
            SnapLeaves(OpenIt);
        }
        else if (WaitingTime > 0)
        {
            if (_delayTask is not null) StopRoutine(_delayTask);
            _delayTask = StartRoutine(OpenDelay(WaitingTime, OpenIt));
        }
        else RunningDoor();

        // Only a closing order can still be locked here, since opening cleared Locked above.
        if (Platform != null && Locked) Platform.GameObject.SetActive(true);
        ListingToGameDoor();
    }

    private void SnapLeaves(bool open)
    {
        for (int i = 0; i < DoorObject.Length; i++)
        {
            var leaf = DoorObject[i];
            if (leaf == null) continue;
            var pose = Target(i, open);
            if (isSliderDoor) leaf.LocalPosition = pose;
            else leaf.LocalEulerAngles = pose;
        }
    }

    /// <summary>
    /// A leaf without a pose of its own goes to zero: with two leaves and one open pose, the second
    /// opens to (0, 0, 0).
    /// </summary>
    private Vector3 Target(int i, bool open)
    {
        var poses = open ? OpenPosision : ClosePosition;
        return i < poses.Length ? poses[i] : Vector3.Zero;
    }

    private void SizeObstacles(bool open)
    {
        if (Transform.Parent != null && Transform.Parent.Name.ToUpperInvariant() == "SEATPOINT") return;
        foreach (var leaf in DoorObject)
        {
            if (leaf == null) continue;
            var obstacle = leaf.GameObject.GetComponent<NavMeshObstacle>();
            if (obstacle == null) continue;
            obstacle.Size = obstacle.Size with { Z = open ? 0.1f : 0.86f };
        }
    }

    /// <summary>Starts the leaves moving towards the commanded state (again), first after 0.1 s.</summary>
    public void RunningDoor()
    {
        // Cancelling first keeps a single schedule; two would step the leaves twice as often.
        CancelInvoke(nameof(RunTheDoor));
        InvokeRepeating(nameof(RunTheDoor), 0.1f, 0.01f);
    }

    /// <summary>One step of the leaves' motion.</summary>
    public void RunTheDoor()
    {
        // The schedule stays alive during a conversation, so the motion resumes afterwards.
        if (Conversation) return;
        if (myAudio == null) myAudio = PlayerAudio();
        if (DoorObject.Length == 0)
        {
            isOpen = OpenOrder;
            CancelInvoke(nameof(RunTheDoor));
            PlayDoorSound("Close", loop: false);
            hasPlayAudio = false;
            AfterMotion();
            return;
        }
        // Starts the sliding sound once per movement instead of on every step; the flag is cleared
        // on arrival.
        if (!hasPlayAudio)
        {
            hasPlayAudio = true;
            bool chiming = doorType == DoorType.Elevator && myAudio != null && myAudio.IsPlaying
                && myAudio.Clip is not null && myAudio.Clip.Name == "ElevatorDing";
            if (!chiming) PlayDoorSound("Slide", loop: isSliderDoor);
        }

        float dt = Time.Delta;
        bool allDone = true;
        for (int i = 0; i < DoorObject.Length; i++)
        {
            var leaf = DoorObject[i];
            if (leaf == null) continue;
            var target = Target(i, OpenOrder);
            if (isSliderDoor)
            {
                float speed = 0.5f;
                // For sliding doors CodeLine is a speed in units per second; unreadable text keeps
                // 0.5, which moves a leaf 0.01 in a 0.02 s step.
                if (!string.IsNullOrWhiteSpace(CodeLine) && float.TryParse(CodeLine.Trim(), System.Globalization.NumberStyles.Float, ff, out var s)) speed = s;
                leaf.LocalPosition = MoveTowards(leaf.LocalPosition, target, speed * dt);
                if (Vector3.Distance(leaf.LocalPosition, target) > 0.001f) allDone = false;
            }
            else
            {
                var goal = FromEuler(target);
                var now = leaf.LocalRotation;
                float angle = Angle(now, goal);
                // A handle covers a share of the remaining angle, so it slows as it arrives: at dt
                // 0.02 the share is 0.2 up to 120 degrees and 0.004 beyond. Other hinged leaves
                // turn at a steady 20 degrees per second.
                if (doorType == DoorType.Handle)
                    leaf.LocalRotation = Quaternion.Slerp(now, goal, MathF.Min(1f, (angle <= 120f ? 10f : 0.2f) * dt));
                else
                    leaf.LocalRotation = RotateTowards(now, goal, 20f * dt, angle);
                // The angle was measured before this step's turn, so a hinged leaf counts as
                // arrived one step after reaching its goal.
                if (angle > 0.05f) allDone = false;
            }
        }
        if (!allDone) return;

        CancelInvoke(nameof(RunTheDoor));
        hasPlayAudio = false;
        isOpen = OpenOrder;
        CancelInvoke();
        PlayDoorSound("Close", loop: false);
        // With PassAuto the opened door closes after 2 s, and reaching the closed pose locks it,
        // so the next passage needs the code again.
        if (doorType == DoorType.PassPrintDoor)
        {
            if (isOpen && PassAuto) StartRoutine(AutoClose(2f));
            else if (!isOpen) Locked = true;
        }
        AfterMotion();
    }

    /// <summary>
    /// For an OnOff door CodeLine is the seconds to stay open: "3" closes it after 3 s, and text
    /// that is not a number starts no timer.
    /// </summary>
    private void AfterMotion()
    {
        if (doorType == DoorType.OnOff && OpenOrder && PassAuto
            && float.TryParse((CodeLine ?? "").Trim(), System.Globalization.NumberStyles.Float, ff, out var wait))
            StartRoutine(AutoClose(wait));
        CheckAfterDone(-1);
        if (!string.IsNullOrEmpty(fileComplete)) CheckAfterDoor();
    }

    private static Quaternion FromEuler(Vector3 e) => MathX.Euler(e);

    private static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence Abs; Min keeps rounding above
        // 1 from making Acos return NaN. A dot of 0.7071 gives 90 degrees.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        float deg = 2f * MathF.Acos(dot) * 57.29578f;
        return deg < 1e-4f ? 0f : deg;
    }

    /// <summary>
    /// Expects angle to be the degrees between from and to; a limit of 0.4 with 90 left gives a
    /// Slerp share of about 0.0044.
    /// </summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees, float angle)
    {
        if (angle <= maxDegrees || angle == 0f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Landing exactly on the target prevents overshoot, and the zero test avoids dividing by a
        // zero length.
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }

    /// <summary>The slide or stop sound: the custom prefix when a clip exists under it, else the kind's name.</summary>
    private void PlayDoorSound(string suffix, bool loop)
    {
        AudioClip? clip = null;
        if (!string.IsNullOrEmpty(CustomSound)) clip = DKUtils.FindAudio("Door", CustomSound + suffix);
        // The fallback is decided per suffix, so a custom prefix may supply only one of the two
        // sounds.
        clip ??= DKUtils.FindAudio("Door", doorType + suffix);
        // A door without a source of its own borrows the player's, which is off while he is aboard a vehicle.
        var source = myAudio != null && myAudio.IsActiveAndEnabled ? myAudio : null;
        DKUtils.PlayClipsound(clip, source, ContinueSound: false, Looping: loop, isListing: false);
    }

    /// <summary>A moving order that waits first; an elevator chimes at once.</summary>
    public IEnumerator OpenDelay(float WaitingTime, bool isOpenDoor)
    {
        // Prerequisites are tested before the wait, not again after it.
        if (WaitingTime == 0 || (isOpenDoor && !CheckPassDoor(false))) yield break;
        if (doorType == DoorType.Elevator && AudioSource2 != null && !AudioSource2.IsPlaying)
            DKUtils.PlayClipsound(DKUtils.FindAudio("Door", "ElevatorDing"), AudioSource2, ContinueSound: false, Looping: false, isListing: false);
        yield return Wait.Seconds(WaitingTime);
        HasCallAfter = false;
        // The leaves follow OpenOrder as it stands now, so an order given during the wait decides
        // the direction.
        RunningDoor();
    }

    /// <summary>Closes the door after a wait.</summary>
    public IEnumerator AutoClose(float WaitingTime)
    {
        yield return Wait.Seconds(WaitingTime);
        HasCallAfter = false;
        OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
    }
}
