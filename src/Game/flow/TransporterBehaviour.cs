/*
 * Runs a mission-ending vehicle as a state machine that Update steps through transportMotion,
 * either as a helicopter or as a timed job. PilotCommando starts a resume timer that sets
 * Starting, Motion then climbs from 0 to 1, and after a wait GotoRun tests the seats and completes
 * or fails the mission. A helicopter waits for passengers and closed doors before that wait and
 * flies its waypoints after it. The door countdown, the resume timer and the flight share
 * CountOfTime, so one must be cancelled before another begins.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Engine.UI;
using Color = Engine.Color;

namespace Dravik.Vechile;

/// <summary>
/// A vehicle that ends a mission: a helicopter whose seats the survivors take, which spins up, waits for its
/// doors and flies out along "&lt;name&gt;_WAY", or (<see cref="TransportType.None"/>) a timed job a survivor
/// works at its first seat while the progress fills. Friendly characters drive it through
/// <see cref="PilotCommando"/>; the scene reset puts it back through <see cref="ResetTransporter"/>.
/// </summary>
public class TransporterBehaviour : Behaviour
{
    public enum TransportType
    {
        None = 0,
        Helicopter = 1,
    }

    /// <summary>
    /// A helicopter goes TurnOn, ReadyToGo, GoAcceleration, Go; a job stays in TurnOn until GotoRun
    /// sets Go. While Stop holds, Update returns before it looks at Starting, so setting Starting
    /// alone starts nothing; TimeToContinue sets both.
    /// </summary>
    public enum TransportMotion
    {
        Stop = 0,
        TurnOn = 1,
        TurnOff = 2,
        ReadyToGo = 3,
        /// <summary>
        /// The wait between closed doors and take-off: HelicopterMotion has no case for it, so the
        /// machine stays put with its rotor turning until GotoRun sets Go.
        /// </summary>
        GoAcceleration = 4,
        Go = 5,
    }

    public const string PowerBarTemplate = "UIItems/Prefab/VehiclePower";
    public const float PowerBarReach = 8f;

    public TransportType transportType;
    public TransportMotion transportMotion;

    /// <summary>Helicopter: easing per second of the spin stages; job: progress per second.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Progress from 0 to 1: the rotor's speed and volume for a helicopter, the share of work done
    /// for a job. It also fills the power bar.
    /// </summary>
    [NonSerialized] public float Motion;
    /// <summary>
    /// The wish to run. Update acts when it differs from LastStart, picking TurnOn or TurnOff and
    /// restarting the stage clock.
    /// </summary>
    public bool Starting;

    /// <summary>At departure every seat must be taken, not only the pilot's.</summary>
    public bool MustCompletePessager;

    /// <summary>Mission id of the story that the departure (or waypoint <see cref="InStoryIndex"/>) starts.</summary>
    public string RunStory = "";

    /// <summary>
    /// -1 starts RunStory at departure, in GotoRun; 0 or more starts it in Fly, on the leg to the
    /// waypoint of that index.
    /// </summary>
    public int InStoryIndex = -1;

    /// <summary>Sound id looped while the job runs.</summary>
    public string SoundFX = "";

    [NonSerialized] public float StartTime;
    /// <summary>
    /// Seconds the stage clock had run when the pause began: a duration, not a moment like
    /// StartTime.
    /// </summary>
    [NonSerialized] public float StopTime;
    [NonSerialized] public float TimeCheck;
    [NonSerialized] public bool NotRun;
    [NonSerialized] public bool LastStart;
    [NonSerialized] public bool LastRun;
    /// <summary>
    /// A latch with two uses: in Fly it keeps a waypoint's story from starting again on the next
    /// frame, in JobTimerMotion it lets the finished job start one departure.
    /// </summary>
    [NonSerialized] public bool isRun;
    [NonSerialized] public bool isFinalCountDown;

    /// <summary>Ticks of the door countdown, ticks of the resume timer, or the waypoint being flown to.</summary>
    [NonSerialized] public int CountOfTime;

    [NonSerialized] public Transform? MainRotor;
    [NonSerialized] public Transform? TailRotor;
    [NonSerialized] public Transform? VehicleSpot;
    [NonSerialized] public Transform? MainCanvas;
    [NonSerialized] public RectTransform? MapParent;
    /// <summary>
    /// In the order of SEATPOINT's children. CheckThePessager takes index 0 as the pilot's seat, so
    /// that order matters.
    /// </summary>
    [NonSerialized] public List<PosAndDoors> Pessager = new();
    [NonSerialized] public List<StringVector> VehicleWay = new();
    [NonSerialized] public Animator? anim;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Camera? DKCam;
    [NonSerialized] public Image? PowerBar;
    [NonSerialized] public Text? PowerLabel;
    [NonSerialized] public RectTransform? VehiclePowerRect;
    [NonSerialized] public RectTransform? MyDotMap;
    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public Vector3 BasePosition;
    [NonSerialized] public Vector3 BaseRotation;
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>How many times the vehicle went back to its authored place and state.</summary>
    [NonSerialized] public int ResetCount;

    [NonSerialized] private bool _trouble;
    [NonSerialized] private bool _done;
    [NonSerialized] private Routine? _departure;
    /// <summary>
    /// The clip the audio source was set up with, kept because ResetTransporter clears the source's
    /// clip.
    /// </summary>
    [NonSerialized] private AudioClip? _rotorClip;

    /// <summary>The pilot has left its seat or is under attack; the vehicle is paused.</summary>
    public bool getTrouble { get => _trouble; set => _trouble = value; }

    /// <summary>The departure or the job has completed.</summary>
    public bool Done { get => _done; set => _done = value; }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        myAudio = GetComponent<AudioSource>();
        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();
        MainRotor = Transform.Find("MainRotor");
        TailRotor = Transform.Find("RearRotor");
        VehicleSpot = Transform.Find("PowerPoint");
        FindDisplay();
        ReadWaypoints();
        var seats = Transform.Find("SEATPOINT");
        if (seats != null)
            for (int i = 0; i < seats.ChildCount; i++) Pessager.Add(new PosAndDoors(seats.GetChild(i), i == 0, Array.Empty<Transform>()));
        // The pose that ResetTransporter returns to; Fly also measures the first leg from
        // BasePosition.
        BasePosition = Transform.Position;
        BaseRotation = MathX.ToEuler(Transform.Rotation);
        _rotorClip = transportType == TransportType.Helicopter && myAudio != null ? myAudio.Clip : null;
    }

    /// <summary>
    /// The HUD and camera objects are found by name. A missing one leaves its field null, and the
    /// display code that needs it then does nothing.
    /// </summary>
    private void FindDisplay()
    {
        var controller = GameObject.Find("ControllerDKThirdPerson");
        MainCanvas = controller == null ? null : controller.Transform.Find("MainCanvas");
        if (MainCanvas != null)
        {
            var map = MainCanvas.Find("Map/MyMap");
            MapParent = map == null ? null : map.GameObject.GetComponent<RectTransform>();
            var bar = MainCanvas.Find("VehiclePower");
            VehiclePowerRect = bar == null ? null : bar.GameObject.GetComponent<RectTransform>();
        }
        var cam = GameObject.Find("DKThirdPersonCamera");
        var main = cam == null ? null : cam.Transform.Find("MainCamera");
        DKCam = main == null ? null : main.GameObject.GetComponent<Camera>();
    }

    // A waypoint's speed is the second part of its name ("WP1_2.5"); one that does not read is left out, so a
    // misspelt name shortens the flight instead of stopping the scene.
    private void ReadWaypoints()
    {
        var way = GameObject.Find(Name + "_WAY");
        if (way == null) return;
        for (int i = 0; i < way.Transform.ChildCount; i++)
        {
            var point = way.Transform.GetChild(i);
            var parts = point.GameObject.Name.Split('_');
            if (parts.Length < 2 || !float.TryParse(parts[1].Trim(), NumberStyles.Float, ff, out var speed))
            {
                Log.Warn($"vehicle {Name}: waypoint \"{point.GameObject.Name}\" has no speed after \"_\"; it is skipped");
                continue;
            }
            VehicleWay.Add(new StringVector(null, point, point.Position, MathX.ToEuler(point.Rotation), speed));
        }
    }

    protected override void Update()
    {
        // Comes before the Stop test so that a parked helicopter has its dot too, and is tried
        // again each frame until there is one.
        if (transportType == TransportType.Helicopter && MyDotMap == null) LoadOnMap();
        if (transportMotion == TransportMotion.Stop) return;
        float now = Time.Now;
        PlaceDot();
        // A pause 3 s into the spin-up stores 3 in StopTime; a resume at time 50 sets StartTime to
        // 47, so the stages go on from 3 s.
        if (NotRun != LastRun)
        {
            if (NotRun) StopTime = now - StartTime;
            else StartTime = now - StopTime;
        }
        LastRun = NotRun;
        // Placed ahead of the pause test, so the bar still follows the vehicle on screen while it
        // is paused.
        PlacePowerBar();
        if (NotRun) return;
        // LastStart is not updated during a pause, so a change of Starting made meanwhile is
        // handled on the first running frame.
        if (Starting != LastStart)
        {
            if (anim != null) anim.Enabled = Starting || Motion > 0f;
            transportMotion = Starting ? TransportMotion.TurnOn : TransportMotion.TurnOff;
            StartTime = now;
            if (Starting)
            {
                PowerBar = EnableVechilePower(true);
                var label = PowerBar == null || PowerBar.Transform.Parent == null ? null : PowerBar.Transform.Parent.Find("Label");
                PowerLabel = label == null ? null : label.GameObject.GetComponent<Text>();
                if (PowerLabel != null) PowerLabel.FontSize = 15;
            }
            else PowerBar = EnableVechilePower(false);
        }
        if (transportType == TransportType.Helicopter) HelicopterMotion();
        else JobTimerMotion();
        if (PowerBar != null)
        {
            PowerBar.FillAmount = Motion;
            if (PowerLabel != null) PowerLabel.Value = (Motion * 100f).ToString("F", CultureInfo.CurrentCulture) + " %";
        }
        LastStart = Starting;
    }

    /// <summary>
    /// The map is drawn relative to the current floor; without a valid floor the world's zero point
    /// serves as origin.
    /// </summary>
    private Vector3 FloorOrigin()
    {
        if (gMgr == null) return Vector3.Zero;
        var floors = gMgr.GameFloors;
        int i = gMgr.CurrentFloorIndex;
        if (i < 0 || i >= floors.Count || floors[i].SceneFloor == null) return Vector3.Zero;
        return floors[i].SceneFloor!.Position;
    }

    private void PlaceDot()
    {
        if (MyDotMap == null) return;
        var origin = FloorOrigin();
        var p = Transform.Position;
        // Ten map units per world unit: a vehicle 3 along X and -2 along Z from the floor's origin
        // lands at (30, -20).
        MyDotMap.AnchoredPosition = new Vector2((p.X - origin.X) * 10f, (p.Z - origin.Z) * 10f);
        MyDotMap.LocalRotation = MathX.Euler(0f, 0f, -Transform.EulerAngles.Y);
    }

    private bool PlayerNear()
    {
        if (gMgr == null || gMgr.MainPlayer == null || VehicleSpot == null) return false;
        return Vector3.Distance(gMgr.MainPlayer.Transform.Position, VehicleSpot.Position) <= PowerBarReach;
    }

    private void PlacePowerBar()
    {
        if (VehicleSpot == null || VehiclePowerRect == null) return;
        bool near = PlayerNear();
        VehiclePowerRect.GameObject.SetActive(near);
        if (!near || DKCam == null) return;
        var s = DKCam.WorldToScreenPoint(VehicleSpot.Position);
        // Behind the camera the bar goes to the screen origin.
        VehiclePowerRect.Position = s.Z < 0f ? Vector3.Zero : new Vector3(s.X, s.Y, VehiclePowerRect.Position.Z);
    }

    /// <summary>One frame of a helicopter: spin-up, the wait for seats and doors, the flight.</summary>
    public void HelicopterMotion()
    {
        float now = Time.Now;
        float dt = Time.Delta;
        if (Starting)
        {
            // A failed mission freezes the helicopter here, before the map blades and rotor sound
            // are updated.
            if (gMgr != null && gMgr.FailMission) return;
            switch (transportMotion)
            {
                case TransportMotion.Go:
                    if (gMgr != null && gMgr.CONVERSATIONACTIVE) return;
                    Fly(dt);
                    break;
                case TransportMotion.ReadyToGo:
                    if (now - TimeCheck >= 1f)
                    {
                        TimeCheck = now;
                        WaitForSeats();
                    }
                    break;
                case TransportMotion.TurnOn:
                    SpinUp(now, dt);
                    break;
            }
        }
        else if (transportMotion == TransportMotion.TurnOff) SpinDown(now, dt);
        ShowDotBlades();
        RotorSound();
    }

    // The rotor's own loop, as loud as the rotor is fast (the reset takes the source's clip away: it is put back).
    private void RotorSound()
    {
        if (myAudio == null || _rotorClip == null) return;
        if (Motion <= 0f)
        {
            if (myAudio.IsPlaying) myAudio.Stop();
            return;
        }
        myAudio.Volume = Motion;
        if (myAudio.IsPlaying) return;
        myAudio.Clip = _rotorClip;
        myAudio.Loop = true;
        myAudio.Play();
    }

    private void Fly(float dt)
    {
        // A CountOfTime of -1 marks a flight without waypoints: the vehicle stays where it is and
        // the list is not indexed.
        if (VehicleWay.Count == 0 || CountOfTime < 0) return;
        var target = VehicleWay[CountOfTime];
        // Covers a fraction of the remaining distance, so the vehicle slows as it nears the
        // waypoint: speed 2.5 and a frame of 0.02 s give 5 percent. The clamp keeps a long frame
        // from overshooting.
        Transform.Position += (target.VectPos - Transform.Position) * MathX.Clamp01(target.FloatTime * dt);
        Transform.Rotation = MathX.Lerp(Transform.Rotation, MathX.Euler(target.VectRot), target.FloatTime * dt * 2f);
        var previous = CountOfTime < 1 ? BasePosition : VehicleWay[CountOfTime - 1].VectPos;
        var here = Transform.Position;
        // The next waypoint takes over a third of the way along a straight leg, before the easing
        // slows to a crawl: on 30 units, 10 flown and 20 left gives 10 >= 10.
        if (Vector3.Distance(here, previous) >= Vector3.Distance(here, target.VectPos) * 0.5f)
        {
            if (!string.IsNullOrEmpty(RunStory) && InStoryIndex >= 0 && InStoryIndex == CountOfTime && !isRun)
            {
                isRun = true;
                if (gMgr != null) gMgr.RunStory(true, null, RunStory.Trim(), false);
            }
            CountOfTime++;
        }
        else isRun = false;
        // The last waypoint stays the target. The test above goes on holding as the vehicle closes
        // in, so isRun stays set and a story there starts once.
        CountOfTime = Math.Min(CountOfTime, VehicleWay.Count - 1);
    }

    /// <summary>
    /// Polled once a second in ReadyToGo. Every seat is tested here, whatever MustCompletePessager
    /// says. Closed doors then begin the departure; open ones start the countdown that closes them,
    /// and a later poll finds them shut.
    /// </summary>
    private void WaitForSeats()
    {
        if (!CheckThePessager(false)) isFinalCountDown = false;
        else if (CheckAllDoor())
        {
            EnableVechilePower(false);
            PowerBar = null;
            // From here CountOfTime is a waypoint index, so the countdown, whose ticks would raise
            // it, is cancelled as well.
            CountOfTime = VehicleWay.Count == 0 ? -1 : 0;
            CancelInvoke("FinalCountDown");
            transportMotion = TransportMotion.GoAcceleration;
            StartDeparture(5f);
        }
        else if (isFinalCountDown)
        {
            // PilotCommando can cancel the timer while the flag stays set; clearing it lets the
            // next poll start a new countdown.
            if (!IsInvoking("FinalCountDown")) isFinalCountDown = false;
        }
        else
        {
            // From -1 the ticks count 0, 1, 2, 3, so the doors are told to close on the fourth
            // tick, about 4 s from now.
            CountOfTime = -1;
            isFinalCountDown = true;
            InvokeRepeating("FinalCountDown", 1f, 1f);
        }
    }

    private void SpinUp(float now, float dt)
    {
        // Reached with Motion already at 1 when TimeToContinue has gone back to TurnOn after a
        // pause: the pilot must be seated before the wait for seats and doors resumes.
        if (Motion >= 1f && CheckThePessager(true)) transportMotion = TransportMotion.ReadyToGo;
        if (Motion >= 1f) return;
        // Each stage eases toward its target without quite reaching it. With Speed 1, Motion is
        // about 0.22 after 1 s, 0.40 after 2 s and 0.66 after 4 s; the last stage ignores Speed
        // and needs nearly 6 s more to reach 0.98.
        float t = now - StartTime;
        var (target, factor) = t <= 1f ? (0.35f, Speed * dt)
            : t <= 2f ? (0.5f, Speed * dt)
            : t <= 4f ? (0.7f, Speed * dt)
            : (1f, 0.5f * dt);
        Motion = MathX.Lerp(Motion, target, factor);
        if (Motion >= 0.9f && Motion < 0.98f) ChangeBlades(true, false);
        // Easing toward 1 would only creep closer to it, so the last 2 percent are jumped; the
        // tests above compare with 1.
        if (Motion >= 0.98f) Motion = 1f;
        if (anim != null) anim.SetFloat("RotorSpeed", Motion);
        if (Motion >= 0.98f) transportMotion = TransportMotion.ReadyToGo;
    }

    private void SpinDown(float now, float dt)
    {
        // The stages run longer than in the spin-up. With Speed 1, Motion has settled near 0.35
        // after 30 s, and the last stage takes about 4 s more to fall to 0.05, where the vehicle
        // stops.
        float t = now - StartTime;
        var (target, factor) = t <= 10f ? (0.7f, Speed * dt)
            : t <= 20f ? (0.5f, Speed * dt)
            : t <= 30f ? (0.35f, Speed * dt)
            : (0f, 0.5f * dt);
        Motion = MathX.Lerp(Motion, target, factor);
        // The exact 0 makes RotorSound, later in this frame, stop the loop; with Stop set below,
        // Update does not come back here to do it.
        if (target == 0f && Motion <= 0.05f) Motion = 0f;
        if (anim != null) anim.SetFloat("RotorSpeed", Motion);
        if (Motion >= 0.8f && Motion < 0.95f) ChangeBlades(false, false);
        if (Motion <= 0.05f)
        {
            transportMotion = TransportMotion.Stop;
            if (anim != null) anim.Enabled = false;
            Starting = false;
            PowerBar = EnableVechilePower(false);
        }
    }

    private void ShowDotBlades()
    {
        if (MyDotMap == null) return;
        var on = MyDotMap.Transform.Find("Blades_ON");
        var off = MyDotMap.Transform.Find("Blades_OFF");
        var show = Starting ? on : off;
        // Nothing is hidden unless the wanted picture exists, so a dot with one of the two keeps
        // showing it.
        if (show == null) return;
        show.GameObject.SetActive(true);
        var hide = Starting ? off : on;
        if (hide != null) hide.GameObject.SetActive(false);
    }

    /// <summary>One frame of a timed job: progress at <see cref="Speed"/> while the loop plays.</summary>
    public void JobTimerMotion()
    {
        if (!Starting) return;
        if (gMgr != null && gMgr.FailMission)
        {
            if (myAudio != null) myAudio.Stop();
            return;
        }
        if (Motion < 1f)
        {
            if (getTrouble)
            {
                if (myAudio != null) myAudio.Stop();
            }
            else if (myAudio != null && !myAudio.IsPlaying && !string.IsNullOrEmpty(SoundFX))
                DKUtils.PlayClipsound(DKUtils.FindAudio(null, SoundFX), myAudio, ContinueSound: false, Looping: true, isListing: false);
            transportMotion = TransportMotion.TurnOn;
            // Linear, unlike the rotor's easing: Speed 0.05 finishes the job in 20 s.
            Motion = MathX.MoveTowards(Motion, 1f, Speed * Time.Delta);
        }
        if (Motion < 1f) return;
        if (myAudio != null) myAudio.Stop();
        // Motion stays at 1, so later frames reach this point too. Without the latch each would
        // restart the departure's wait, and it would not run out.
        if (isRun) return;
        isRun = true;
        EnableVechilePower(false);
        PowerBar = null;
        StartDeparture(1f);
    }

    private void StartDeparture(float wait)
    {
        // A new departure replaces one still waiting, so the mission is not judged twice.
        if (_departure != null) StopRoutine(_departure);
        _departure = StartRoutine(GotoRun(wait));
    }

    /// <summary>The departure: after <paramref name="WaitingTime"/> the seats are tested and the mission completes or fails.</summary>
    public IEnumerator GotoRun(float WaitingTime)
    {
        yield return Wait.Seconds(WaitingTime);
        _departure = null;
        transportMotion = TransportMotion.Go;
        // The seats are tested again because someone may have left during the wait. The pilot
        // alone is enough unless MustCompletePessager is set; a job arrives here without any
        // earlier seat test.
        if (!CheckThePessager(true) || (MustCompletePessager && !CheckThePessager(false)))
        {
            if (gMgr != null) gMgr.HitMe(isPlayerDeath: false, isMain: true, isEnd: false, isQuitGame: 0);
            yield break;
        }
        Done = true;
        RunStory = (RunStory ?? "").Trim();
        if (RunStory.Length > 0 && InStoryIndex == -1 && gMgr != null) gMgr.RunStory(true, null, RunStory, false);
    }

    /// <summary>The seat test: the pilot seat only, or every seat in order.</summary>
    public bool CheckThePessager(bool isCheckPilotOnly)
    {
        if (Pessager.Count == 0) return true;
        // Comparing with false lets null pass as well, so a job spot needs nobody seated.
        if (isCheckPilotOnly) return Seated(Pessager[0]) != false;
        foreach (var seat in Pessager)
        {
            var taken = Seated(seat);
            // Seats after a job spot are not looked at: taken, job spot, empty gives true, while
            // taken, empty, job spot gives false.
            if (taken == null) return true;
            if (taken == false) return false;
        }
        return true;
    }

    // null: the seat has no "PESSAGER" (a job spot), which passes the test and ends it.
    private static bool? Seated(PosAndDoors seat)
    {
        var passenger = seat.PosObject == null ? null : seat.PosObject.Find("PESSAGER");
        if (passenger == null) return null;
        // Anything parented under "PESSAGER" counts as the passenger.
        return passenger.ChildCount > 0;
    }

    /// <summary>True when no seat door stands open.</summary>
    public bool CheckAllDoor() => !Pessager.Any(s => SeatDoor(s).OrNull() is { } door && door.isOpen);

    private static GameKeyManager? SeatDoor(PosAndDoors seat) =>
        seat.PosObject == null ? null : seat.PosObject.GameObject.GetComponent<GameKeyManager>();

    /// <summary>Countdown tick: on the count of 3 the seat doors are told to close.</summary>
    public void FinalCountDown()
    {
        CountOfTime++;
        if (CountOfTime < 3) return;
        CancelInvoke("FinalCountDown");
        isFinalCountDown = false;
        CountOfTime = 0;
        // The doors need not be shut at once: WaitForSeats looks again on its next poll and starts
        // another countdown if one is still open.
        foreach (var seat in Pessager)
            if (SeatDoor(seat).OrNull() is { } door) door.OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0f, SetToNormal: false);
    }

    /// <summary>A seat command from a survivor: 1 the pilot is seated, 2 the pilot has left or is attacked.</summary>
    public void PilotCommando(int Commando, Transform? PessagerSeat)
    {
        var seat = Pessager.FirstOrDefault(s => s.PosObject == PessagerSeat);
        // A command for an unknown seat, or for one not marked active, changes nothing.
        if (seat == null || !seat.isActive) return;
        if (Commando == 1)
        {
            getTrouble = false;
            // Both timers count in CountOfTime, so one left running would add its ticks to the
            // other's. From 0 the resume comes on the third tick, 3 s later, and a repeated
            // command starts that wait anew.
            CancelInvoke("FinalCountDown");
            CancelInvoke("TimeToContinue");
            CountOfTime = 0;
            InvokeRepeating("TimeToContinue", 1f, 1f);
        }
        else if (Commando == 2)
        {
            CancelInvoke("TimeToContinue");
            CancelInvoke("FinalCountDown");
            // Motion and transportMotion are kept for the resume, while Update stops at its pause
            // test. A departure already waiting runs on, and GotoRun tests the seats when it ends.
            NotRun = true;
            getTrouble = true;
            CountOfTime = 0;
        }
    }

    /// <summary>Resume tick: on the third the vehicle runs again from its spin-up.</summary>
    public void TimeToContinue()
    {
        CountOfTime++;
        if (CountOfTime <= 2) return;
        NotRun = false;
        // Sends a helicopter through the seat and door checks again, even one that was flying.
        // Motion is kept, so a rotor already at 1 needs no new spin-up.
        transportMotion = TransportMotion.TurnOn;
        Starting = true;
        getTrouble = false;
        CancelInvoke("TimeToContinue");
    }

    /// <summary>Shows (making it when needed) or removes the power bar; returns its fill image.</summary>
    public Image? EnableVechilePower(bool isEnable)
    {
        if (isEnable)
        {
            // The bar may have been removed by an earlier call. Without a canvas none can be made;
            // the result is then null, and Update skips the display.
            if (VehiclePowerRect == null && MainCanvas != null)
            {
                var bar = DKUtils.LoadGameObject(PowerBarTemplate, MainCanvas, Vector3.Zero, Vector3.Zero, "VehiclePower", true);
                VehiclePowerRect = bar == null ? null : bar.GetComponent<RectTransform>();
                if (VehiclePowerRect != null) VehiclePowerRect.SetAsFirstSibling();
            }
            if (VehiclePowerRect != null) VehiclePowerRect.GameObject.SetActive(PlayerNear());
        }
        else
        {
            if (VehiclePowerRect != null) Destroy(VehiclePowerRect.GameObject);
            VehiclePowerRect = null;
            PowerBar = null;
            PowerLabel = null;
        }
        if (VehiclePowerRect == null) return null;
        var power = VehiclePowerRect.Find("Power");
        return power == null ? null : power.GameObject.GetComponent<Image>();
    }

    /// <summary>Swaps the solid blades and the spinning discs, at once or by one step of this frame.</summary>
    public void ChangeBlades(bool isEnableBlade, bool isLerp)
    {
        // With isEnableBlade true the blades fade out and the discs appear, the look of a fast
        // rotor. With isLerp true the end values are set at once; false takes one easing step, so
        // a fade needs a call on each frame.
        if (MainRotor == null) return;
        float dt = Time.Delta;
        var blades = new List<MeshRenderer>();
        var discs = new List<Transform>();
        // Children are told apart by their order: 0 to 2 are blades and 3 the disc on the main
        // rotor, 0 and 1 blades and 2 the disc on the tail rotor. Reordering them in the model
        // breaks the swap.
        for (int i = 0; i < MainRotor.ChildCount; i++)
        {
            if (i < 3 && RendererOf(MainRotor.GetChild(i)).OrNull() is { } r) blades.Add(r);
            else if (i == 3) discs.Add(MainRotor.GetChild(i));
        }
        if (TailRotor != null)
            for (int i = 0; i < TailRotor.ChildCount; i++)
            {
                if (i < 2 && RendererOf(TailRotor.GetChild(i)).OrNull() is { } r) blades.Add(r);
                else if (i == 2) discs.Add(TailRotor.GetChild(i));
            }
        float a = isEnableBlade ? 0f : 1f;
        // The step starts from the first blade's present alpha and is given to the others too, so
        // they fade together; a frame of 0.02 s closes 10 percent of the gap.
        if (!isLerp && blades.Count > 0) a = MathX.Lerp(blades[0].Color.A, a, 5f * dt);
        // Our renderers carry their colour in the same field, so only its alpha changes.
        foreach (var b in blades) b.Color = b.Color with { A = a };
        foreach (var d in discs) d.GameObject.SetActive(isEnableBlade);
        float alpha = isEnableBlade ? 0.125f : 0f;
        var firstDisc = discs.Count > 0 ? RendererOf(discs[0]) : null;
        if (!isLerp && firstDisc != null) alpha = MathX.Lerp(firstDisc.Color.A, alpha, 5f * dt);
        float e = isLerp ? (isEnableBlade ? 1.75f : 0f)
            : isEnableBlade ? MathX.Lerp(0f, 1.75f, 1.25f * dt) : MathX.Lerp(1.75f, 0f, 1.25f * dt);
        foreach (var d in discs)
        {
            if (RendererOf(d).OrNull() is not { } r) continue;
            r.Color = r.Color with { A = alpha };
            r.Emission = new Color(e, e, e, e);
        }
    }

    private static MeshRenderer? RendererOf(Transform t) => t.GameObject.GetComponent<MeshRenderer>();

    /// <summary>Makes the helicopter's dot on the HUD map.</summary>
    public void LoadOnMap()
    {
        if (MapParent == null || Transform.Parent == null) return;
        // The dot is matched by the vehicle's name, so two vehicles of one name would share a dot.
        if (MapParent.Transform.Find(Name).OrNull() is { } existing)
        {
            MyDotMap = existing.GameObject.GetComponent<RectTransform>();
            return;
        }
        var root = Transform;
        while (root.Parent != null) root = root.Parent!;
        // Measured from the topmost parent; once the vehicle runs, PlaceDot measures from the
        // current floor instead.
        var p = Transform.Position - root.Position;
        if (GameEngine.Current.Resources.Load<GameObject>("UIItems/Map/" + Name) == null) return;
        var dot = DKUtils.LoadGameObject("UIItems/Map/" + Name, MapParent.Transform, new Vector3(p.X * 10f, 0f, p.Z * 10f), Vector3.Zero, Name, true);
        MyDotMap = dot == null ? null : dot.GetComponent<RectTransform>();
        if (MyDotMap != null) MyDotMap.LocalRotation = MathX.Euler(0f, 0f, -Transform.EulerAngles.Y);
    }

    /// <summary>Returns the vehicle to its state when the scene started, its timers and departure cancelled.</summary>
    public void ResetTransporter()
    {
        // A timer or departure of the run before the reset would otherwise start, fail or end this one.
        CancelInvoke("FinalCountDown");
        CancelInvoke("TimeToContinue");
        if (_departure != null) StopRoutine(_departure);
        _departure = null;
        isFinalCountDown = false;
        if (VehiclePowerRect == null && MainCanvas != null)
        {
            var bar = MainCanvas.Find("VehiclePower");
            VehiclePowerRect = bar == null ? null : bar.GameObject.GetComponent<RectTransform>();
        }
        if (VehiclePowerRect != null) VehiclePowerRect.GameObject.SetActive(false);
        CountOfTime = 0;
        transportMotion = TransportMotion.Stop;
        Motion = 0f;
        // LastStart and LastRun are cleared with the flags they shadow, or Update would take the
        // reset itself for a stop or a resume.
        Starting = getTrouble = Done = NotRun = LastStart = LastRun = isRun = false;
        Transform.Position = BasePosition;
        Transform.Rotation = MathX.Euler(BaseRotation);
        if (myAudio != null)
        {
            myAudio.Stop();
            // RotorSound puts the rotor's clip back once Motion rises again; a job looks its sound
            // up by SoundFX.
            myAudio.Clip = null;
        }
        if (transportType == TransportType.Helicopter)
        {
            if (anim != null) anim.SetFloat("RotorSpeed", 0f);
            // Solid blades at once: with the motion at Stop, no later frame would finish a fade.
            ChangeBlades(false, true);
        }
        foreach (var seat in Pessager)
            if (SeatDoor(seat).OrNull() is { } door) door.ResetTheDoor(0, ResLocked: false, ResOpen: false, ResError: false, doorHasOpen: false);
        ResetCount++;
    }

    protected override void OnDisable()
    {
        if (transportType != TransportType.Helicopter || MapParent == null) return;
        var dot = MapParent.Transform.Find(Name);
        if (dot != null) Destroy(dot.GameObject);
        // Cleared so that Update makes a new dot when the vehicle is enabled again.
        MyDotMap = null;
    }
}
