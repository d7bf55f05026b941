using Engine.UI;

namespace Dravik.Controller;

/// <summary>The amount chooser of a move between bag and storage: the amount, its most, and the repeat of a
/// held up or down button (a press steps once; held, it waits two frames, then steps every frame).
/// Shared by the play display's storage screen and the arcade menu's storage dialog.</summary>
public sealed class HeldAmount
{
    /// <summary>The amount a move takes.</summary>
    public int Current;

    /// <summary>The most a held button counts up to.</summary>
    public int Most;

    /// <summary>Frames a button has been held; 0 while none is.</summary>
    public int Stamp;

    public bool IsHeld;
    public bool Up;

    /// <summary>Makes <paramref name="button"/> step the amount up or down within 1 and <paramref name="most"/>,
    /// through <paramref name="press"/> (the owner's press handler: up, most, pressed).</summary>
    public static void Bind(Button? button, bool up, int most, Action<bool, int, bool> press)
    {
        if (button == null) return;
        var behaviour = button.GameObject.GetComponent<ButtonBehavior>();
        if (behaviour == null) behaviour = button.GameObject.AddComponent<ButtonBehavior>();
        behaviour.buttonType = ButtonBehavior.ButtonType.Button;
        behaviour.Initialize(() => press(up, most, true), () => press(up, most, false));
    }

    /// <summary>A press (<paramref name="isDown"/>) steps once; a release ends the repeat. The amount is shown on
    /// <paramref name="label"/> when there is one.</summary>
    public void Press(bool up, int most, bool isDown, Text? label)
    {
        if (!isDown)
        {
            Stamp = 0;
            IsHeld = false;
            return;
        }
        Up = up;
        IsHeld = true;
        Stamp++;
        Step(up, most, label);
    }

    /// <summary>Once a frame, late: a held button steps on from its third frame.</summary>
    public void Frame(Text? label)
    {
        if (!IsHeld) return;
        Stamp++;
        if (Stamp is 2 or 3) return;
        Step(Up, Most, label);
    }

    private void Step(bool up, int most, Text? label)
    {
        if (up)
        {
            if (Current < most) Current++;
        }
        else if (Current > 1)
        {
            Current--;
        }
        if (label != null) label.Value = Current.ToString(CultureInfo.InvariantCulture);
    }
}
