using Dravik.Controller;
using Dravik.Manager;
using Dravik.Player;

namespace Dravik.GameKey;

/// <summary>
/// One door, elevator door, car door, locker, window, switch, device socket or computer of a floor; the
/// doors of a floor are the children of its "ALL_DOORS". This file holds the door's data, its creation and
/// what happens when someone walks into or out of its reach; the motion, the lock tests and the records
/// live in the other parts of the class.
/// </summary>
public partial class GameKeyManager : Behaviour
{
    public DoorType doorType;
    public bool Locked;

    /// <summary>The leaves stand at the open pose (set when a motion ends or a pose is snapped).</summary>
    public bool isOpen;

    /// <summary>The lock is broken: the right code locks it again until a follow-up repairs it.</summary>
    public bool OnError;

    /// <summary>The player may close the door again.</summary>
    public bool isUseClose = true;

    /// <summary>The door has been opened once; other doors may require it.</summary>
    public bool hasOpen { get; set; }

    public bool SliderDoor;

    /// <summary>Per kind: a card door closes itself, an item lock moves while locked, a switch turns off.</summary>
    public bool PassAuto;

    /// <summary>The lock's code, in bar-separated parts.</summary>
    public string? TheCode;

    /// <summary>Sliding speed, a switch's seconds on, or a terminal's step entries.</summary>
    public string? CodeLine;

    /// <summary>Pattern of a code drawn anew at each reset.</summary>
    public string? GeneratorCode;

    public string? CustomImage;

    /// <summary>A cover lock that must be unlocked first.</summary>
    public GameKeyManager? CoverCase;

    public Transform?[] DoorObject = Array.Empty<Transform?>();
    public Vector3[] OpenPosision = Array.Empty<Vector3>();

    /// <summary>Doors that must each have been opened once.</summary>
    public GameKeyManager?[] DoorOpen = Array.Empty<GameKeyManager?>();

    public string? Goto_GameStory_After;

    /// <summary>Text key of a document that the <see cref="afterDoor"/> state marks done.</summary>
    public string? fileComplete;

    public AfterDone afterDoor;
    public AfterDone afterDone;

    /// <summary>The door's follow-up entries.</summary>
    public StoryTriggerAction[] AfterDoneObject = Array.Empty<StoryTriggerAction>();

    public StoryTriggerAction[] DoorLink = Array.Empty<StoryTriggerAction>();
    public string? NotMatchIDLang;
    public string? DescLocked;
    public string? DescClose;
    public string? DescRule;
    public bool ShowDescOnLock = true;
    public bool ShowDescOnClose = true;
    public bool ShowDescOffRule = true;
    public bool AlwaysShowSign;
    public string? CustomSound;

    /// <summary>Text key of the name plate on the use button.</summary>
    public string? NamePlate;

    public AudioSource? myAudio;

    [NonSerialized] public Vector3[] ClosePosition = Array.Empty<Vector3>();
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public AudioSource? AudioSource2;
    [NonSerialized] public DKJoystick? MainJoyStick;
    [NonSerialized] public Transform? FloorParent;
    [NonSerialized] public Transform? Platform;
    [NonSerialized] public Transform? ItemPoint;

    /// <summary>The commanded state; differs from <see cref="isOpen"/> while the leaves move.</summary>
    [NonSerialized] public bool OpenOrder;

    [NonSerialized] public bool isSliderDoor;
    [NonSerialized] private bool hasPlayAudio;
    [NonSerialized] private bool basicLocked, basicOpen, basicError;
    [NonSerialized] public bool HasCallAfter;
    [NonSerialized] private float lastMsg = float.NegativeInfinity;
    [NonSerialized] private string? StartCode;
    [NonSerialized] private readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        basicError = OnError;
        StartCode = TheCode;
        basicLocked = Locked;
        basicOpen = isOpen;
        OpenOrder = isOpen;

        FloorParent = Transform.Parent == null ? null : Transform.Parent.Parent;
        if (!RecordableName())
            Log.Error($"door {Name}: a door or floor name with \"|\" cannot be saved; its state will not be kept (rename it in the scene)");
        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();

        if (doorType is DoorType.WoodDoor or DoorType.CarDoor or DoorType.PanelDoor or DoorType.DoubleDoor)
            Locked = !string.IsNullOrEmpty(TheCode);

        ItemPoint = Transform.Find("ITEM_POINT");
        var platforms = FloorParent == null ? null : FloorParent.Find("ALL_PLATFORM");
        Platform = platforms == null ? null : platforms.Find(Name);
        if (Platform != null && (Locked || !isOpen)) Platform.GameObject.SetActive(true);

        FindDisplay();
        isSliderDoor = doorType is DoorType.Elevator or DoorType.ElectricAutomatic || SliderDoor;

        ClosePosition = new Vector3[DoorObject.Length];
        for (int i = 0; i < DoorObject.Length; i++)
        {
            var leaf = DoorObject[i];
            if (leaf == null) continue;
            ClosePosition[i] = isSliderDoor ? leaf.LocalPosition : leaf.LocalEulerAngles;
        }
    }

    private void FindDisplay()
    {
        var controller = GameObject.Find("ControllerDKThirdPerson");
        if (controller == null) return;
        AudioSource2 = controller.GetComponent<AudioSource>();
        var stick = controller.Transform.Find("MainCanvas/LEFT_JOYSTICK");
        MainJoyStick = stick == null ? null : stick.GameObject.GetComponent<DKJoystick>();
    }

    private AudioSource? PlayerAudio()
    {
        if (gMgr == null || gMgr.MainPlayer == null) return null;
        return gMgr.MainPlayer.GetComponent<AudioSource>();
    }

    private DKPlayerControl? MainControl()
    {
        if (gMgr == null || gMgr.MainPlayer == null) return null;
        return gMgr.MainPlayer.GetComponent<DKPlayerControl>();
    }

    private bool Conversation => gMgr != null && gMgr.CONVERSATIONACTIVE;

    // The kinds whose prompt follows the commanded state rather than the leaves.
    private bool PromptFromOrder => doorType is DoorType.WoodDoor or DoorType.CarDoor or DoorType.PanelDoor
        or DoorType.DoubleDoor or DoorType.LockerDoor or DoorType.PassPrintDoor;

    private bool IsSocket => doorType is DoorType.USBInjectorCode or DoorType.CardInjectorCode;

    protected override void OnTriggerEnter(Collider other) => Enter(other.GameObject);

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.GameObject.GetComponent<DKPlayerControl>();
        var follower = other.GameObject.GetComponent<NPCBehaviour>();
        if (player == null && follower == null) return;

        bool visible = doorType is DoorType.Windows or DoorType.USBInjectorCode or DoorType.CardInjectorCode or DoorType.CPUCodeScreen
            ? Locked
            : Locked || !isOpen;
        if (ItemPoint != null && player != null && !isUseClose && !CoverLocked)
            ItemPoint.GameObject.SetActive(visible);
        if (doorType == DoorType.Elevator && isOpen)
            OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
    }

    private bool CoverLocked => CoverCase != null && CoverCase.Locked;

    /// <summary>What a body coming into reach gets: the player a use button and a hint, a follower an
    /// elevator door opening for it.</summary>
    private void Enter(GameObject body)
    {
        if (Conversation) return;
        if (myAudio == null) myAudio = PlayerAudio();
        var player = body.GetComponent<DKPlayerControl>();
        var follower = body.GetComponent<NPCBehaviour>();
        if (doorType == DoorType.OnOff && OpenOrder) return;
        if (player == null && follower == null) return;
        if (MainJoyStick == null) FindDisplay();
        if (IsSocket && DeviceSits()) return;

        bool offer = Offer(player);

        if (player == null) return;
        if (ItemPoint != null) ItemPoint.GameObject.SetActive(false);
        if ((doorType == DoorType.Item && isOpen) || CoverLocked) return;
        if (offer) ShowDescript(true);
        else if (ShowDescOffRule) ShowDescript(false);
    }

    // The button the player gets for the door's state (a lift door opens for whoever comes instead); true when
    // the door offers itself, which also picks its hint.
    private bool Offer(DKPlayerControl? player)
    {
        bool pass = CheckPassDoor(false);
        bool state = PromptFromOrder ? OpenOrder : isOpen;
        if (doorType is DoorType.Windows or DoorType.USBInjectorCode or DoorType.CardInjectorCode)
        {
            bool offer = Locked && pass;
            if (offer && player != null) player.ShowOpenGameKey(doorType, isShow: true, IsOpenDoor: true, this);
            return offer;
        }
        if (state)
        {
            if (isUseClose && player != null && !(doorType == DoorType.PassPrintDoor && PassAuto))
                player.ShowOpenGameKey(doorType, isShow: true, IsOpenDoor: false, this);
            return pass;
        }
        if (doorType == DoorType.Elevator)
        {
            if (pass) OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
            return pass;
        }
        if (pass && player != null) player.ShowOpenGameKey(doorType, isShow: true, IsOpenDoor: true, this);
        return pass;
    }

    /// <summary>The key button again for a player already in reach whose offer was held back while it aimed:
    /// what walking in offers, without the hint a second time. A lift door opened on the way in already.</summary>
    public void OfferAgain(DKPlayerControl player)
    {
        if (Conversation || doorType == DoorType.Elevator) return;
        if (doorType == DoorType.OnOff && OpenOrder) return;
        if (IsSocket && DeviceSits()) return;
        Offer(player);
    }

    /// <summary>Whether a device already sits in this socket. A socket entry that cannot be read counts as
    /// empty (and says so in the log), so a content slip never breaks walking up to the socket.</summary>
    private bool DeviceSits()
    {
        foreach (var link in DoorLink)
        {
            if (link is null) continue;
            if (!TryDeviceNames(link, out var name, out var parent)) continue;
            if (GetGameObject(parent + "/" + name) != null) return true;
        }
        return false;
    }

    /// <summary>The device sitting in this socket by its first link entry, or none (also for an entry that
    /// cannot be read).</summary>
    public Transform? SocketDevice()
    {
        if (DoorLink.Length == 0 || DoorLink[0] is null) return null;
        if (!TryDeviceNames(DoorLink[0], out var name, out var parent)) return null;
        return GetGameObject(parent + "/" + name);
    }

    /// <summary>The record of <paramref name="device"/> sitting in this socket as it now stands, its item
    /// with the code it holds; it takes the place of the record made when the device went in.</summary>
    public StoryTriggerAction? SocketDeviceRecord(Transform device, ItemInfo item)
    {
        if (DoorLink.Length == 0 || DoorLink[0] is null) return null;
        var link = DoorLink[0];
        if (!TryDeviceNames(link, out _, out var parent)) return null;
        return new StoryTriggerAction(device.GameObject.InstanceId, device, link.StrTransform, DeviceRecord(device, parent, item), true, MissionEvent.LoadObject);
    }

    private bool TryDeviceNames(StoryTriggerAction link, out string name, out string parent)
    {
        name = parent = "";
        var parts = (link.PosRotParent ?? "").Split('◊');
        if (string.IsNullOrWhiteSpace(link.StrTransform) || parts.Length < 2)
        {
            Log.Warn($"door {Name}: its device entry has no template or no parent path");
            return false;
        }
        name = link.StrTransform.Split('/')[^1].Trim() + "|Res";
        parent = parts[1].Split('♠')[0].Trim();
        return true;
    }

    /// <summary>Shows button and hint again as they fit the door's new state, as if the main player had
    /// just walked up.</summary>
    public void ShowOpenDirect()
    {
        if (gMgr == null || gMgr.MainPlayer == null) return;
        Enter(gMgr.MainPlayer.GameObject);
    }

    /// <summary>The door's hint on the message line; <paramref name="ispass"/> false picks the hint of a
    /// door whose prerequisites fail. Attempts less than 2 s apart stay silent.</summary>
    public void ShowDescript(bool ispass)
    {
        if (MainJoyStick == null) return;
        string? id = null;
        if (!string.IsNullOrEmpty(DescRule) && !ispass) id = Pick(DescRule!, !Locked);
        else if (!string.IsNullOrEmpty(DescLocked))
        {
            if (Locked && !ShowDescOnLock) return;
            id = Pick(DescLocked!, !Locked);
        }
        else if (!string.IsNullOrEmpty(DescClose))
        {
            if (!isOpen && !ShowDescOnClose) return;
            id = Pick(DescClose!, isOpen);
        }
        if (string.IsNullOrEmpty(id)) return;
        float previous = lastMsg;
        lastMsg = Time.Now;
        if (Time.Now - previous <= 2f) return;

        string text = DKUtils.Translate(id, false) ?? "";
        if (doorType == DoorType.PassPrintDoor && text.Contains("LEVEL_ACCESS", StringComparison.Ordinal))
        {
            var level = (TheCode ?? "").Trim().Split('.');
            if (level.Length > 1) text = text.Replace("LEVEL_ACCESS", level[1].Trim(), StringComparison.Ordinal);
        }
        if (gMgr != null) gMgr.ShowTextDialog(text, isShow: true, SoundFX: null, TimeShow: -1, isTransleting: false, isImportant: false);
    }

    private static string Pick(string field, bool second)
    {
        var parts = field.Split('|');
        return (second && parts.Length == 2 ? parts[1] : parts[0]).Trim();
    }

    /// <summary>The object at a "/" path: the first name anywhere in the scene, each further one a child of
    /// the one before; none when a step is missing.</summary>
    public Transform? GetGameObject(string? LinkObject)
    {
        if (string.IsNullOrWhiteSpace(LinkObject)) return null;
        var parts = LinkObject.Trim().Split('/');
        var first = GameObject.Find(parts[0].Trim());
        if (first == null) return null;
        var at = first.Transform;
        for (int i = 1; i < parts.Length; i++)
        {
            var next = at.Find(parts[i].Trim());
            if (next == null) return null;
            at = next!;
        }
        return at;
    }

    /// <summary>With a path: looks it up into <paramref name="ObjTransform"/> and returns none. Without one:
    /// the full path of <paramref name="ObjTransform"/>, names from the root down joined by "/".</summary>
    public string? GetObjectHierarcy(ref Transform? ObjTransform, string? PathLink)
    {
        if (!string.IsNullOrEmpty(PathLink))
        {
            ObjTransform = GetGameObject(PathLink);
            return null;
        }
        if (ObjTransform == null) return null;
        return PathOf(ObjTransform!);
    }

    public static string PathOf(Transform node)
    {
        var names = new List<string>();
        for (var at = node; at != null; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
