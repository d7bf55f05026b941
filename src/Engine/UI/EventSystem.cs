using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes pointers to UI objects. Without a live event system no pointer events are sent (the game's
/// scenes hold one on the object "EventSystem"). Every frame, after input is read and before the fixed
/// steps, each pointer is hit-tested (top-most graphic first, canvases by sorting order, then the
/// world raycasters) and, in this order: press (pointer down, potential drag), enter/exit, drag (begin
/// once the pointer moved <see cref="PixelDragThreshold"/> pixels, unless the drag target turned the
/// threshold off), release (pointer up to the pressed object, click when released over the same
/// object and no other object took the drag, end drag). Pointers are independent: one can drag a
/// stick while another clicks a button. The pressed and dragged objects keep the pointer until it is
/// released (capture); a pointer that vanishes is released without a click.
/// </summary>
[SingleOnObject]
public sealed class EventSystem : Behaviour
{
    /// <summary>Screen pixels a pointer must move before a drag begins.</summary>
    public float PixelDragThreshold = 10f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();

    /// <summary>Data of pointers that have gone, by id, taken again (reset) when the id comes back, so a
    /// tap does not allocate.</summary>
    private readonly Dictionary<int, PointerEventData> _idle = new();
    private readonly List<GameObject> _chain = new();

    /// <summary>The live event system of the current engine, or null.</summary>
    public static EventSystem? Current => GameEngine.Current.System<UISystem>().EventSystem;

    protected override void OnEnable() => Engine.System<UISystem>().SetEventSystem(this, true);

    protected override void OnDisable()
    {
        foreach (var d in _pointers.Values) Cancel(d);
        _pointers.Clear();
        Engine.System<UISystem>().SetEventSystem(this, false);
    }

    /// <summary>The state of a pointer that is known this frame, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>True when the pointer is over a UI object (or a world raycaster's object).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.IsValid;

    internal void Process(UISystem ui)
    {
        var input = Engine.Input;
        _gone.Clear();
        foreach (var id in _pointers.Keys)
            if (input.GetPointer(id) is null) _gone.Add(id);
        foreach (var id in _gone)
        {
            var gone = _pointers[id];
            Cancel(gone);
            _pointers.Remove(id);
            if (_idle.Count < 16) _idle[id] = gone;
        }

        for (int pi = 0; pi < input.Pointers.Count; pi++)
        {
            var p = input.Pointers[pi];
            if (!_pointers.TryGetValue(p.Id, out var data))
            {
                if (_idle.Remove(p.Id, out var spare))
                {
                    spare.Recycle();
                    data = spare;
                }
                else data = new PointerEventData(p.Id);
                _pointers[p.Id] = data;
            }
            data.Reset();
            data.Position = p.Position;
            data.Delta = p.Delta;
            data.ScrollDelta = p.Id == 0 ? new Vector2(0, input.Wheel) : Vector2.Zero;
            var hit = ui.Raycast(p.Position);
            data.PointerCurrentRaycast = hit;

            bool touching = p.Id == 0 || p.IsDown || p.Pressed;
            if (p.Pressed)
            {
                UpdateHover(data, hit.GameObject);
                Press(data, hit, Engine.Time.UnscaledNow);
            }
            else if (touching) UpdateHover(data, hit.GameObject);

            if (data.IsPressed) Drag(data);
            if (p.Released && data.IsPressed) Release(data, hit.GameObject);
            if (p.Id != 0 && !p.IsDown) UpdateHover(data, null);

            if (data.ScrollDelta != Vector2.Zero && hit.GameObject is not null)
                ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.GameObject, data, static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(PointerEventData data, RaycastResult hit, float now)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        var go = hit.GameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, data, static (h, d) => h.OnPointerDown(d));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.LastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = go;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.PointerDrag || data.Delta == Vector2.Zero) return;
        if (!data.Dragging)
        {
            bool pastThreshold = !data.UseDragThreshold || (data.Position - data.PressPosition).Length() >= PixelDragThreshold;
            if (!pastThreshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            // Another object took the drag: the press ends without a click.
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        var press = data.PointerPress;
        data.IsPressed = false;
        if (press is not null) ExecuteEvents.Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press is not null && press == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>Ends a pointer's press and drag without a click (pointer lost, event system disabled).</summary>
    private void Cancel(PointerEventData data)
    {
        if (data.IsPressed)
        {
            data.EligibleForClick = false;
            Release(data, null);
        }
        UpdateHover(data, null);
    }

    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = target is null ? null : target.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        data.PointerEnter = target;
        for (int i = 0; i < data.Hovered.Count; i++)
        {
            var old = data.Hovered[i];
            if (chain.Contains(old)) continue;
            if (old) ExecuteEvents.Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        }
        foreach (var go in chain)
            if (!data.Hovered.Contains(go))
                ExecuteEvents.Execute<IPointerEnterHandler>(go, data, static (h, d) => h.OnPointerEnter(d));
        data.Hovered.Clear();
        data.Hovered.AddRange(chain);
    }
}
