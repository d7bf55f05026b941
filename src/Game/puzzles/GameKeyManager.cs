using Engine;

namespace Dravik.GameKey;

/// <summary>One door, lock, elevator door, vehicle seat door or device socket; the doors of a floor are
/// the children of its "ALL_DOORS".</summary>
public class GameKeyManager : Behaviour
{
    public DoorType doorType;
    public bool Locked;

    /// <summary>The leaves stand open.</summary>
    public bool isOpen;

    /// <summary>The door has been opened once.</summary>
    public bool hasOpen;

    /// <summary>The door's code.</summary>
    public string? TheCode;

    /// <summary>Text key of a document that opening the door marks done.</summary>
    public string? fileComplete;

    /// <summary>The state after which the door's follow-up runs.</summary>
    public AfterDone afterDoor;

    /// <summary>The door's follow-up entries.</summary>
    public StoryTriggerAction[] AfterDoneObject = Array.Empty<StoryTriggerAction>();

    [NonSerialized] private bool _authoredLocked;
    [NonSerialized] private bool _authoredOpen;
    [NonSerialized] private string? _authoredCode;

    protected override void Awake()
    {
        _authoredLocked = Locked;
        _authoredOpen = isOpen;
        _authoredCode = TheCode;
    }

    /// <summary>Type 0: back to the authored state (open and locked flags, the authored code).
    /// The other types restore saved states and hint markers with the doors' own code.</summary>
    public void ResetTheDoor(int TipeOfReset, bool ResLocked, bool ResOpen, bool ResError, bool doorHasOpen)
    {
        if (TipeOfReset != 0) return;
        Locked = _authoredLocked;
        isOpen = _authoredOpen;
        hasOpen = false;
        TheCode = _authoredCode;
    }

    /// <summary>Whether a character may pass: the door is unlocked or already open. The message of a
    /// refused pass comes with the doors' own work (<paramref name="isShowMessage"/>).</summary>
    public bool CheckPassDoor(bool isShowMessage) => !Locked || isOpen;

    /// <summary>Opens (<paramref name="OpenIt"/>) or closes the door. A locked door does not open. The
    /// leaves' motion, the delay and the sounds come with the doors' own work; the state changes at once.</summary>
    public void OpentheDoor(bool OpenIt, bool isUseInvoke, bool isOpenLockOnly, float WaitingTime, bool SetToNormal)
    {
        if (OpenIt && Locked) return;
        isOpen = OpenIt;
        if (OpenIt) hasOpen = true;
    }
}
