using Engine.UI;

namespace Dravik.Controller;

/// <summary>The pointer component of many display buttons: turns pointer down and up into two actions by
/// its <see cref="buttonType"/>; the hold button tells a tap (down action on release) from a long press
/// (up action while still held).</summary>
public class ButtonBehavior : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum ButtonType
    {
        None = 0,
        Button = 1,
        Toggle = 2,
        Buton3d = 3,
        HolderButton = 4,
        StopTimeButton = 5,
    }

    public ButtonType buttonType = ButtonType.Button;

    /// <summary>Long-press threshold in seconds.</summary>
    public float HoldTime = 1f;

    [NonSerialized] public Action? OnPointerDownEvent;
    [NonSerialized] public Action? OnPointerUpEvent;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public bool IsUpPointer;
    [NonSerialized] public bool HoldGoal;

    /// <summary>Sets the two actions.</summary>
    public void Initialize(Action? onPointerDownEvent, Action? onPointerUpEvent)
    {
        OnPointerDownEvent = onPointerDownEvent;
        OnPointerUpEvent = onPointerUpEvent;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (OnPointerDownEvent is null) return;
        IsUpPointer = false;
        switch (buttonType)
        {
            case ButtonType.Button:
            case ButtonType.StopTimeButton:
                OnPointerDownEvent();
                break;
            case ButtonType.HolderButton:
                HoldGoal = false;
                TimeStamp = Time.Now;
                CancelInvoke(nameof(HoldTiming));
                InvokeRepeating(nameof(HoldTiming), 0.1f, 0.1f);
                break;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsUpPointer = true;
        switch (buttonType)
        {
            case ButtonType.Button:
                OnPointerUpEvent?.Invoke();
                break;
            case ButtonType.StopTimeButton:
                OnPointerUpEvent?.Invoke();
                CancelInvoke(nameof(HoldTiming));
                break;
            case ButtonType.Toggle:
                if (OnPointerDownEvent is null || OnPointerUpEvent is null) break;
                var toggle = GetComponent<Toggle>();
                if (toggle != null && toggle.IsOn) OnPointerDownEvent();
                else OnPointerUpEvent();
                break;
            case ButtonType.HolderButton:
                CancelInvoke(nameof(HoldTiming));
                if (!HoldGoal && OnPointerDownEvent is not null) OnPointerDownEvent();
                break;
        }
    }

    /// <summary>The hold timer: fires the long press once more than <see cref="HoldTime"/> has passed.</summary>
    public void HoldTiming()
    {
        if (IsUpPointer)
        {
            CancelInvoke(nameof(HoldTiming));
            return;
        }
        if (Time.Now - TimeStamp > HoldTime)
        {
            HoldGoal = true;
            CancelInvoke(nameof(HoldTiming));
            OnPointerUpEvent?.Invoke();
        }
    }

    /// <summary>A click on the object's 3D collider.</summary>
    public void OnMouseDown()
    {
        if (buttonType == ButtonType.Buton3d) OnPointerDownEvent?.Invoke();
    }
}
