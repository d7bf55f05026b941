using Engine.UI;

namespace Dravik.Controller;

/// <summary>The swipe area "Rotator" of the display: a horizontal swipe turns the camera rig about the
/// vertical axis, easing out about a second after the last drag.</summary>
public class CameraRotator : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    [NonSerialized] public DKThirdPersonCamera? DKThirdCam;

    /// <summary>Swipe turning is allowed.</summary>
    public bool isMayRotate = true;

    /// <summary>Drags and releases are ignored while set.</summary>
    public bool OnCinematic;

    [NonSerialized] public float TouchXBegin, TouchXEnd, diffX;
    [NonSerialized] public Vector2 touchpos;
    [NonSerialized] public bool isRotCamera;
    [NonSerialized] public bool RotationDir;

    /// <summary>The camera it turns (older name of <see cref="DKThirdCam"/>).</summary>
    public DKThirdPersonCamera? ThirdPersonCamera => DKThirdCam;

    /// <summary>Finds the camera it turns. Called when a game scene starts.</summary>
    public void InitializeControl()
    {
        var rig = GameObject.Find("DKThirdPersonCamera");
        DKThirdCam = rig == null ? null : rig.GetComponentInChildren<DKThirdPersonCamera>(true);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        isRotCamera = false;
        touchpos = eventData.Position;
        if (DKThirdCam != null) DKThirdCam.isFastChangeAdjust = false;
        TouchXBegin = TouchXEnd = eventData.Position.X;
    }

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.Position);

    private void DragTo(Vector2 position)
    {
        if (OnCinematic) return;
        TouchXEnd = position.X;
        diffX = TouchXBegin - position.X;
        if ((position - touchpos).Length() < 90f)
        {
            RotationDir = diffX > 0f;
            isRotCamera = true;
        }
        else
        {
            isRotCamera = false;
        }
        touchpos = position;
    }

    /// <summary>Pixels a touch may travel and still count as a tap on what lies under the swipe area.</summary>
    public const float TapSlop = 12f;

    public void OnPointerUp(PointerEventData eventData)
    {
        // The turn goes on until it runs out. A touch that did not travel was a tap on the world under the
        // area (a follower, whose tap opens the give menu): the area covers most of the screen.
        if ((eventData.Position - eventData.PressPosition).Length() <= TapSlop) TapWorld(eventData);
    }

    private void TapWorld(PointerEventData eventData)
    {
        // A mark drawn over a character (a follower's give button) is drawn over the world, so a tap on
        // it means the mark, whatever stands behind it.
        var mark = Engine.System<UISystem>().RaycastWorldCanvases(eventData.Position);
        if (mark.GameObject != null)
        {
            ExecuteEvents.ExecuteHierarchy<IPointerClickHandler>(mark.GameObject!, eventData, static (h, d) => h.OnPointerClick(d));
            return;
        }
        var cam = Camera.Main;
        if (cam == null) return;
        var (origin, direction) = cam.ScreenPointToRay(eventData.Position);
        // The camera may stand behind a wall the player stands in front of: what lies nearer than the
        // player (less a step) is not what the finger meant.
        float near = 0f;
        if (DKThirdCam != null) near = MathF.Max(0f, Vector3.Dot(DKThirdCam.Rig.Position - origin, direction) - 1.5f);
        GameObject? touched = null;
        float best = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(origin, direction, 100f, triggers: QueryTriggerInteraction.Ignore))
        {
            if (hit.Distance < near || hit.Distance >= best || hit.Collider == null) continue;
            best = hit.Distance;
            touched = hit.Collider.GameObject;
        }
        if (touched == null) return;
        ExecuteEvents.ExecuteHierarchy<IPointerClickHandler>(touched!, eventData, static (h, d) => h.OnPointerClick(d));
    }

    protected override void Update()
    {
        // The desktop's camera keys and mouse swipe as a finger would, from wherever the last turn stopped.
        if (OnCinematic || !Engine.TryGetService<StickFeed>(out var feed) || feed is null) return;
        if (feed.Frame != Time.FrameCount || feed.CameraSwipe == 0f) return;
        if (!isRotCamera) TouchXBegin = TouchXEnd = touchpos.X = 0f;
        float x = TouchXEnd - feed.CameraSwipe;
        touchpos = new Vector2(TouchXEnd, 0f);
        DragTo(new Vector2(x, 0f));
    }

    protected override void FixedUpdate()
    {
        if (!isMayRotate || !isRotCamera || DKThirdCam == null) return;
        float dt = Time.Delta;
        TouchXBegin -= diffX * dt;
        if (RotationDir ? TouchXBegin <= TouchXEnd : TouchXBegin >= TouchXEnd) isRotCamera = false;
        var rig = DKThirdCam.Rig;
        rig.RotateAround(rig.Position, Vector3.UnitY, (TouchXEnd - TouchXBegin) * DKThirdCam.CamRotSpeed * dt);
    }
}
