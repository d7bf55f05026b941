namespace Engine.UI;

/// <summary>Marks components that receive pointer events. Events go to the object under the pointer,
/// or the nearest ancestor with a component of the handler's interface.</summary>
public interface IEventSystemHandler;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pointer went down and up on the same object, and no other object took the drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Called on press for the object that would take a drag; it may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Mouse wheel over the object; <see cref="PointerEventData.ScrollDelta"/> in wheel steps.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>A control that the arrow keys adjust while it has the keyboard focus (a slider, a dial);
/// returning false lets the focus move on in that direction instead.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    /// <summary>False while the arrows would do nothing here (then the control is no stop of the focus route).</summary>
    bool Adjustable { get; }

    bool OnMove(MoveDirection direction);
}
