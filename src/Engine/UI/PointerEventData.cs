using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer hit: the object, its camera (null for screen canvases) and where.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Camera? Camera, Vector2 ScreenPosition, Vector3 WorldPosition, float Distance)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>
/// One pointer's state as handlers see it. Positions are screen pixels (origin bottom left, y up).
/// The objects that took the press and the drag keep receiving the pointer until it is released,
/// wherever it moves (capture).
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 is the mouse; touch points have their own ids.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in a row less than 0.3 s apart on the same object.</summary>
    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>Object under the pointer (the hit, before looking for handlers).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>Object that handled the press (pointer down or click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>Object that was hit when the pointer went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>Object that takes the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Camera of the press (null on screen canvases), for screen-to-local conversions.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Camera;

    /// <summary>Camera of the current hit.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Camera;

    /// <summary>Set by a handler to say the event was consumed (informational).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>Back to the state of a new object for the same pointer id (reused when the id comes back).</summary>
    internal void Recycle()
    {
        Position = Delta = PressPosition = ScrollDelta = default;
        IsPressed = Dragging = EligibleForClick = Used = false;
        UseDragThreshold = true;
        ClickCount = 0;
        ClickTime = 0f;
        PointerEnter = PointerPress = RawPointerPress = PointerDrag = null;
        PointerCurrentRaycast = PointerPressRaycast = default;
        Hovered.Clear();
        LastPress = null;
    }

    internal readonly List<GameObject> Hovered = new();
    internal GameObject? LastPress;
}
