/*
 * Runs a computer terminal whose course is written as text: the door's CodeLine holds step
 * entries, and CodeAuthenIdx picks the current one. OpenTerminal binds the keys and opens either a
 * log-on desktop or a command-line script. TerminalKey edits the slots under TextWriteLine and
 * starts FindButtonKey, which looks the key up in EventButton, checks the typed line and starts
 * the next step. ScreenStep plays such steps and InitializeCPUCodeScreen prints scripts. These
 * routines share the index, LineCode, TextWriteLine and EventButton, so a step must clear or
 * replace what it takes over before the next one relies on it.
 */
using Dravik.Manager;
using Engine.UI;

namespace Dravik.GameKey;

/// <summary>
/// The computer terminal: a 50-key keyboard under a screen, the typed line, the log-on screen with its
/// desktop and applications, and the key events that move the terminal from one step entry of its door's
/// <see cref="GameKeyManager.CodeLine"/> to the next. On the desktop the physical keyboard types as the
/// on-screen keys do, while the terminal holds the keyboard.
/// </summary>
public partial class DigitalBehaviour
{
    /// <summary>The keys in binding order.</summary>
    public static readonly string[] KeyNames =
    {
        "q", "w", "e", "r", "t", "y", "u", "i", "o", "p", "del", "a", "s", "d", "f", "g", "h", "j", "k", "l", "ptkoma", "enter", "shift",
        "z", "x", "c", "v", "b", "n", "m", "comma", "dot", "quest", "num", "ctrl", "alt", "left", "right", "key", "space",
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "0",
    };

    /// <summary>
    /// The keys are grouped by how a mode treats them. In digit mode this row is hidden and Digits
    /// is shown instead, Others stay visible but grey and dead, and EnterDelete keeps working.
    /// ChangeKeyboardType walks these arrays, so a new key has to join a group or no mode will
    /// switch it.
    /// </summary>
    private static readonly string[] TopRow = { "q", "w", "e", "r", "t", "y", "u", "i", "o", "p" };
    private static readonly string[] Digits = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "0" };
    private static readonly string[] Others =
    {
        "a", "s", "d", "f", "g", "h", "j", "k", "l", "ptkoma", "shift", "z", "x", "c", "v", "b", "n", "m", "comma", "dot", "quest",
        "ctrl", "alt", "left", "right", "space",
    };
    /// <summary>
    /// Neither "key" nor "num" is in a group. ChangeKeyboardType handles "num" by itself and leaves
    /// "key" alone, so the screen can still be turned off while the rest of the keyboard is off.
    /// </summary>
    private static readonly string[] EnterDelete = { "enter", "del" };

    /// <summary>
    /// Legend colours: this one marks a key that works, GreyKey one that the current mode has
    /// switched off. Rejected colours the lines that report a failure.
    /// </summary>
    public static readonly Color ActiveKey = new(0.227f, 0.8f, 1f, 1f);
    public static readonly Color GreyKey = new(0.3f, 0.3f, 0.3f, 1f);
    public static readonly Color Rejected = new(1f, 0.27f, 0.27f, 1f);

    /// <summary>
    /// The node that an input line or a shown code is hung under: the log-on screen's "Password"
    /// node, or the row printed last on the command line. RunLineMode reads it right after a row is
    /// printed, so the printing methods have to set it.
    /// </summary>
    [NonSerialized] public Transform? LineCode;
    /// <summary>
    /// Parent of the character slots of the open input line. Null means there is nothing to type
    /// into, and TerminalKey then stops before it edits.
    /// </summary>
    [NonSerialized] public Transform? TextWriteLine;
    [NonSerialized] public Transform? WindowsDesktop;
    /// <summary>
    /// Set by ShowStatus from the desktop just loaded, and null when that desktop has no such
    /// panel. ShowSocketWants, LightStatus and CodeInjector read it, so ShowStatus has to run
    /// before them.
    /// </summary>
    [NonSerialized] public Transform? StatusPanel;
    [NonSerialized] public Transform? WindowsAllButton;
    /// <summary>
    /// Index of the slot under the caret, -1 while no line is open. While there is room it points
    /// at the empty last slot; on a full line it stays on the last character.
    /// </summary>
    [NonSerialized] public int curTextIndex = -1;
    /// <summary>
    /// Picks the slot template in AddSlot and lets Mask act, so it has to be set before the first
    /// slot of a line is made.
    /// </summary>
    [NonSerialized] public bool isPassword;
    /// <summary>
    /// Pairs of key name and event word for the current screen. FindButtonKey takes the first
    /// match, so an older "enter" pair wins over one added later: to rebind a key, start a new list
    /// or go through AddToEvent.
    /// </summary>
    [NonSerialized] public List<DoubleString> EventButton = new();

    /// <summary>
    /// Defined by exclusion: a door type outside these three counts as a terminal, so a new type
    /// takes part in Update and OnDestroy below unless it is listed here.
    /// </summary>
    private bool IsTerminal => doorType is not (DoorType.NumberPanel or DoorType.TurningKey or DoorType.PassLockNumber);

    /// <summary>The records of "ComputerScreenText": three fields, a non-empty first; anything else is skipped.</summary>
    public static List<TrioString> ReadScreenText(string? text)
    {
        // Example: "BOOT¤text¤x∞NOTE¤text" gives one entry, BOOT, since the second record has two
        // fields. Records that share a first field are all kept, and the lookups on CodeList take
        // the first of them.
        var list = new List<TrioString>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var record in text.Split('∞'))
        {
            var f = record.Split('¤');
            if (f.Length != 3 || f[0].Trim().Length == 0) continue;
            list.Add(new TrioString(f[0].Trim(), f[1].Trim(), f[2].Trim(), -1));
        }
        return list;
    }

    private void OpenTerminal(bool isAutoStart)
    {
        var text = DKUtils.GetDataFile("ComputerScreenText", isPersistentData: false, useUniquePass: false, GetDataPart: false, -1, null, -1, '∞', '¤');
        if (text == null) Log.Warn("no \"Files/ComputerScreenText\": the terminal has no scripts or applications");
        // A null text gives an empty list, so the terminal still opens; a script looked up later
        // then has no record and prints nothing.
        CodeList = ReadScreenText(text);
        KeyboardButton = Transform.Find("ScreenPanel/Keyboard/Button");
        WindowsDesktop = Transform.Find("ScreenPanel/Windows");
        if (KeyboardButton != null)
        {
            foreach (var name in KeyNames)
            {
                var button = KeyButton(name);
                if (button == null) continue;
                // Old handlers go first, so opening the terminal again does not leave two on a key
                // and type each character twice.
                button.OnClick.RemoveAllListeners();
                string key = name;
                var b = button;
                button.OnClick.AddListener(() => PressButton(b, key, false, false));
                button.Interactable = true;
                // The keyboard opens in letter mode. The "num" key later tells the mode from
                // whether "q" is shown, so the digits have to start hidden.
                button.GameObject.SetActive(!Digits.Contains(name));
                Label(name, ActiveKey);
            }
        }
        if (doorType == DoorType.Windows) OpenLogOn();
        else if (doorType == DoorType.CPUCodeScreen)
        {
            var dos = Transform.Find("ScreenPanel/DOS");
            if (dos != null) dos.GameObject.SetActive(true);
            if (isAutoStart)
            {
                // The full reset sets CodeAuthenIdx to -1, so the index is put on the first entry
                // after it. The other way round, StepEntry would be empty while the first script
                // runs and its input line would take no characters.
                ResetKeyboard(true);
                CodeAuthenIdx = 0;
                StartRoutine(InitializeCPUCodeScreen(StepEntries()[0].Trim()));
            }
        }
        TakeKeyboard(true);
    }

    // ---- keys ----

    private Button? KeyButton(string name)
    {
        // Keys are found by child name, so KeyNames must match the template's node names. A key
        // the template lacks gives null, which the callers pass over.
        var node = KeyboardButton == null ? null : KeyboardButton.Find(name.Trim());
        return node == null ? null : node.GameObject.GetComponent<Button>();
    }

    /// <summary>
    /// A null colour or value leaves that side as it is: shift changes the letters without
    /// recolouring them, and a mode change recolours without touching the case shown.
    /// </summary>
    private void Label(string name, Color? colour, string? value = null)
    {
        var button = KeyButton(name);
        var node = button == null ? null : button.Transform.Find("Text");
        var text = node == null ? null : node.GameObject.GetComponent<Text>();
        if (text == null) return;
        if (colour.HasValue) text.Color = colour.Value;
        if (value != null) text.Value = value;
    }

    /// <summary>
    /// Gives the character a key puts on the line, or null for a key that acts instead of typing. A
    /// key without a case of its own types its name, so "a" gives "a" and "7" gives "7"; a new
    /// command key must be added to the null case or its name would be typed.
    /// </summary>
    private static string? Typed(string key) => key switch
    {
        "ptkoma" => ";",
        "comma" => ",",
        "dot" => ".",
        "space" => " ",
        "quest" => "?",
        "del" or "enter" or "num" or "shift" or "key" or "ctrl" or "alt" or "left" or "right" => null,
        _ => key,
    };

    /// <summary>
    /// A field the current entry does not have reads as "", so short entries need no length test
    /// here. The value is not trimmed.
    /// </summary>
    private string Entry(int field)
    {
        var f = StepEntry();
        return field < f.Length ? f[field] : "";
    }

    /// <summary>
    /// Split gives at least one element, so index 0 and Length - 1 exist even without a door or
    /// with an empty CodeLine; the single element is then "".
    /// </summary>
    private string[] StepEntries() => (gameKey == null ? "" : gameKey.CodeLine ?? "").Trim().Split('♠');

    /// <summary>The current step entry split on "|"; empty before the first or without entries.</summary>
    public string[] StepEntry()
    {
        // For "PASS|INPUT|1|AUTHENPASS♠DONE" and index 0 this gives four fields: script name,
        // input marker, number of the code part and the step that follows the check. Index 1 gives
        // one field, so callers test the length before they read further.
        var all = StepEntries();
        if (CodeAuthenIdx < 0 || CodeAuthenIdx >= all.Length || all[CodeAuthenIdx].Trim().Length == 0) return Array.Empty<string>();
        return all[CodeAuthenIdx].Trim().Split('|');
    }

    /// <summary>Part <paramref name="index"/> of the door's code, or "" when it has none.</summary>
    public string CodePart(int index)
    {
        // For the code "77|4821" part 1 is "4821"; part 2, or the -1 that Number gives for an
        // unreadable field, is "". The part is not trimmed, so spaces in it count towards
        // MaxLength.
        var parts = (gameKey == null ? "" : gameKey.TheCode ?? "").Split('|');
        return index >= 0 && index < parts.Length ? parts[index] : "";
    }

    /// <summary>
    /// Reads " 2 " as 2 and anything unreadable as -1, which the index tests of the callers turn
    /// away like any other number out of range.
    /// </summary>
    private static int Number(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    /// <summary>
    /// The line may grow as long as the code part the entry names: with "PASS|INPUT|1" and the code
    /// "77|4821" the limit is 4. Without a third field it is 0, and TypeCharacter then takes
    /// nothing.
    /// </summary>
    private int MaxLength()
    {
        var f = StepEntry();
        return f.Length < 3 ? 0 : CodePart(Number(f[2])).Length;
    }

    /// <summary>
    /// The key's event is started first, then comes the key's own effect, and last the edit of the
    /// line. "enter" leaves early, so the line it submits is still there when FindButtonKey reads
    /// it after its wait. Without a button the key makes no sound.
    /// </summary>
    private void TerminalKey(Button? btn, string key)
    {
        key = key.Trim();
        if (btn != null) Sound("UI", key == "enter" ? "TypeKeyboard_SLOW" : "TypeKeyboard_FAST");
        StartRoutine(FindButtonKey(key));
        switch (key)
        {
            case "enter":
                // The application buttons go dead with the press; CodeInjector makes them
                // pressable again when it ends.
                EnableDisableAllButton(false);
                return;
            case "num":
            {
                // The mode is read off the keyboard itself: a visible "q" means letters, so the
                // call asks for digits, and a hidden one asks for letters.
                var q = KeyButton("q");
                ChangeKeyboardType(q != null && q.GameObject.ActiveSelf, CanChange: true, isShift: false, IsDisableAll: false);
                break;
            }
            case "shift":
                ChangeKeyboardType(isNumberOnly: false, CanChange: true, isShift: true, IsDisableAll: false);
                break;
            case "key":
                StartRoutine(TurnOffScreen(0.5f));
                break;
        }
        // With no input line open, or on an entry of a single field, a press ends here: it may
        // have fired an event but types nothing.
        if (TextWriteLine == null || !TextWriteLine) return;
        if (StepEntry().Length < 2) return;
        int n = TextWriteLine.ChildCount;
        string? ch = Typed(key);
        if (n > 0 && curTextIndex >= 0)
        {
            if (ch != null) TypeCharacter(isUpper ? ch.ToUpperInvariant() : ch.ToLowerInvariant(), n);
            else if (key == "del") DeleteCharacter(n);
        }
        // A slot under the caret that holds a character, as on a full line, is kept masked
        // whichever key was pressed. The empty slot that follows a typed character is left as it
        // is.
        if (isPassword && curTextIndex >= 0 && curTextIndex < TextWriteLine.ChildCount)
        {
            var slot = TextWriteLine.GetChild(curTextIndex);
            if (SlotText(slot).Length > 0) Mask(slot, true);
        }
    }

    /// <summary>
    /// With a limit of 4 and one empty slot, the first character fills slot 0, a new slot is added
    /// and the index becomes 1. The fourth fills slot 3 and adds none, so the index stays 3 and a
    /// further character replaces the last one. A limit of 0 returns at once, since a line has at
    /// least one slot.
    /// </summary>
    private void TypeCharacter(string ch, int n)
    {
        int max = MaxLength();
        if (n > max) return;
        var slot = TextWriteLine!.GetChild(Math.Min(curTextIndex, n - 1));
        SetSlot(slot, ch);
        Caret(slot, false);
        if (isPassword) Mask(slot, true);
        if (n < max)
        {
            var next = AddSlot();
            if (next != null) curTextIndex++;
        }
        else curTextIndex = n - 1;
    }

    private void DeleteCharacter(int n)
    {
        // The only slot is emptied and kept, because TerminalKey edits a line only while it has a
        // slot.
        if (n == 1)
        {
            var only = TextWriteLine!.GetChild(0);
            SetSlot(only, "");
            Caret(only, true);
            Mask(only, false);
            curTextIndex = 0;
            return;
        }
        // After "48" the slots are 4, 8 and an empty one with the index on 2: the empty slot is
        // removed, the index drops to 1 and the 8 is cleared, leaving 4 and an empty slot. On a
        // full line the current slot holds a character, so it is cleared and no slot is removed.
        var current = TextWriteLine!.GetChild(Math.Min(curTextIndex, n - 1));
        if (curTextIndex < n - 1 || SlotText(current).Length == 0)
        {
            // Taken off the line at once, so the count of slots is right before the end of the frame.
            current.SetParent(null, false);
            Destroy(current.GameObject);
            curTextIndex = Math.Max(0, curTextIndex - 1);
        }
        var now = TextWriteLine.GetChild(Math.Min(curTextIndex, TextWriteLine.ChildCount - 1));
        SetSlot(now, "");
        Mask(now, false);
        Caret(now, true);
    }

    /// <summary>
    /// Appends an empty slot with its caret on. It needs TextWriteLine to be set and leaves
    /// curTextIndex to the caller, so the index does not run ahead when the template is missing and
    /// null comes back.
    /// </summary>
    private Transform? AddSlot()
    {
        var slot = LoadGameObject("UIItems/Prefab/" + (isPassword ? "TextPassword" : "TextCode"), TextWriteLine!, Vector3.Zero, Vector3.Zero, true, null);
        if (slot == null) return null;
        SetSlot(slot.Transform, "");
        Caret(slot.Transform, true);
        return slot.Transform;
    }

    /// <summary>
    /// Slot templates come in two shapes: the label is a child named "Text" or sits on the slot
    /// itself. Reading and writing both go through here, so they agree on which one holds the
    /// character.
    /// </summary>
    private Text? SlotLabel(Transform slot)
    {
        var inner = slot.Find("Text");
        return inner != null ? inner.GameObject.GetComponent<Text>() : slot.GameObject.GetComponent<Text>();
    }

    private string SlotText(Transform slot)
    {
        var t = SlotLabel(slot);
        return t == null ? "" : t.Value ?? "";
    }

    private void SetSlot(Transform slot, string value)
    {
        var t = SlotLabel(slot);
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// Showing the caret also turns its animator on; hiding it leaves the animator's setting alone.
    /// A slot without a "Caret" child is passed over.
    /// </summary>
    private static void Caret(Transform slot, bool show)
    {
        var caret = slot.Find("Caret");
        if (caret == null) return;
        caret.GameObject.SetActive(show);
        var anim = caret.GameObject.GetComponent<Animator>();
        if (anim != null && show) anim.Enabled = true;
    }

    // A masked slot shows its mask symbol in place of the character it holds.
    private void Mask(Transform slot, bool masked)
    {
        // On a plain line nothing is masked. On a password line the character stays in the hidden
        // label, so masking changes what is shown and not what TypedLine reads.
        if (!isPassword) return;
        var mask = slot.Find("PassChar");
        var inner = slot.Find("Text");
        if (mask != null) mask.GameObject.SetActive(masked);
        if (inner != null) inner.GameObject.SetActive(!masked);
        var anim = slot.GameObject.GetComponent<Animator>();
        if (anim != null && masked)
        {
            anim.Enabled = true;
            anim.CrossFade("PassTextAnim", 0f);
        }
    }

    /// <summary>What the typed line holds.</summary>
    public string TypedLine()
    {
        // Labels are joined in child order. The empty slot under the caret adds nothing, so slots
        // 4, 8 and an empty one read "48"; with no line open the result is "".
        if (TextWriteLine == null || !TextWriteLine) return "";
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < TextWriteLine.ChildCount; i++) s.Append(SlotText(TextWriteLine.GetChild(i)));
        return s.ToString();
    }

    /// <summary>Sets the keyboard mode: letters or digits, upper case toggled by shift, or every key off.</summary>
    public void ChangeKeyboardType(bool isNumberOnly, bool CanChange, bool isShift, bool IsDisableAll)
    {
        // Shift flips isUpper, redraws the letter legends and leaves, so the other arguments are
        // ignored and keys that are off stay off. Two calls cancel each other, which Update uses
        // for pressing and releasing the physical key.
        if (isShift)
        {
            isUpper = !isUpper;
            for (char c = 'a'; c <= 'z'; c++)
            {
                string l = c.ToString();
                Label(l, null, isUpper ? l.ToUpperInvariant() : l);
            }
            return;
        }
        // First the state common to the groups, then the mode's exceptions below: digit mode
        // switches Others off again, while enter and delete keep what they get here.
        foreach (var name in TopRow.Concat(Digits).Concat(Others).Concat(EnterDelete))
        {
            var b = KeyButton(name);
            if (b != null) b.Interactable = !IsDisableAll;
        }
        var num = KeyButton("num");
        if (IsDisableAll)
        {
            // With everything off, "num" is the one legend turned grey. The method leaves here, so
            // the layout of letters or digits stays as it was.
            if (num != null) num.Interactable = false;
            Label("num", GreyKey);
            return;
        }
        foreach (var name in TopRow)
        {
            var b = KeyButton(name);
            if (b != null) b.GameObject.SetActive(!isNumberOnly);
        }
        foreach (var name in Digits)
        {
            var b = KeyButton(name);
            if (b != null) b.GameObject.SetActive(isNumberOnly);
        }
        foreach (var name in Others)
        {
            var b = KeyButton(name);
            if (b != null) b.Interactable = !isNumberOnly;
            Label(name, isNumberOnly ? GreyKey : ActiveKey);
        }
        // CanChange false pins the mode: an input line for numbers shows the digits with "num"
        // dead, so the player cannot go back to letters.
        if (num != null) num.Interactable = CanChange;
        Label("num", CanChange ? ActiveKey : GreyKey);
    }

    /// <summary>
    /// Used while an event is being worked out, so that a second press cannot start another. A step
    /// that wants input again has to call Letters or ChangeKeyboardType itself.
    /// </summary>
    private void KeysOff() => ChangeKeyboardType(isNumberOnly: false, CanChange: false, isShift: false, IsDisableAll: true);

    private void Letters() => ChangeKeyboardType(isNumberOnly: false, CanChange: true, isShift: false, IsDisableAll: false);

    /// <summary>Forgets the typed line and clears the command-line screen.</summary>
    public void ResetKeyboard(bool isResetAll)
    {
        // Without isResetAll the step index survives, so a script can clear the screen and stay on
        // its entry. A full reset puts it before the first entry, where StepEntry is empty.
        if (isResetAll) CodeAuthenIdx = -1;
        TextWriteLine = null;
        curTextIndex = -1;
        var lines = Transform.Find("ScreenPanel/DOS/CodeLine");
        if (lines == null) return;
        // Goes backwards because detaching a child moves the later ones down. Rows leave the
        // parent at once, so rows printed right after do not line up behind ones still waiting to
        // be destroyed.
        for (int i = lines.ChildCount - 1; i >= 0; i--)
        {
            var child = lines.GetChild(i);
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        // Takes back the offset Scroll gave a long column, so the next script starts at the top.
        if (lines is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Makes the desktop's application buttons pressable or not.</summary>
    public void EnableDisableAllButton(bool isEnable)
    {
        if (WindowsAllButton == null || !WindowsAllButton) return;
        for (int i = 0; i < WindowsAllButton.ChildCount; i++)
        {
            var b = WindowsAllButton.GetChild(i).GameObject.GetComponent<Button>();
            if (b != null) b.Interactable = isEnable;
        }
    }

    /// <summary>Sets the event word of a key, adding the key when it has none.</summary>
    public void AddToEvent(string button, string BtnEvent)
    {
        // The existing pair is overwritten because FindButtonKey stops at the first match; a
        // second pair for the same key would not be reached.
        foreach (var e in EventButton)
        {
            if (string.Equals(e.ID, button, StringComparison.OrdinalIgnoreCase))
            {
                e.CharGroup = BtnEvent;
                return;
            }
        }
        EventButton.Add(new DoubleString(button, BtnEvent, false, null));
    }

    /// <summary>The key event of one key, half a second after the press, with the keyboard off meanwhile.</summary>
    public IEnumerator FindButtonKey(string ButtonKey)
    {
        string wanted = ButtonKey.Trim().ToUpperInvariant();
        var found = EventButton.FirstOrDefault(e => (e.ID ?? "").Trim().ToUpperInvariant() == wanted);
        // A key without an event leaves before KeysOff, so ordinary typing does not switch the
        // keyboard off.
        if (found == null) yield break;
        KeysOff();
        yield return Wait.Seconds(0.5f);
        // Read after the wait, so the press is judged by the entry that is current now and not by
        // the one at the time of the press.
        var entries = StepEntries();
        var f = StepEntry();
        switch ((found.CharGroup ?? "").Trim().ToUpperInvariant())
        {
            case "WAITINGENTERNEXTCODE":
                KeysOff();
                // With the entry "PASS|INPUT|1|AUTHENPASS" and the code "77|4821", the line is
                // compared with "4821" and AUTHENPASS is the next step, told whether it matched.
                if (f.Length > 2 && f[1].Trim() == "INPUT")
                {
                    string part = CodePart(Number(f[2]));
                    // The comparison is exact in case and spaces. UNGENERATE marks a part that has
                    // no code yet, so typing that word does not pass.
                    bool passed = TypedLine() == part && part.ToUpperInvariant() != "UNGENERATE";
                    StartRoutine(WaitingEnter(f.Length > 3 ? f[3].Trim() : "", passed, true));
                }
                else
                {
                    // An entry without input has nothing to check: the index moves on and the next
                    // script starts. Past the last entry the index is put back on it and no script
                    // is started.
                    CodeAuthenIdx++;
                    if (CodeAuthenIdx >= entries.Length) CodeAuthenIdx = entries.Length - 1;
                    else StartRoutine(InitializeCPUCodeScreen(entries[CodeAuthenIdx].Trim()));
                }
                break;
            case "LOGIN":
            {
                if (CodeAuthenIdx >= entries.Length)
                {
                    CodeAuthenIdx = entries.Length - 1;
                    break;
                }
                KeysOff();
                if (TextWriteLine == null) break;
                string password = f.Length > 2 ? CodePart(Number(f[2])).Trim() : "";
                // Both sides are trimmed here. An empty password is refused even against an empty
                // line, so an entry that names no readable code part accepts no log-on.
                if (TypedLine().Trim() == password && password.Length > 0)
                {
                    // The index moves on before the welcome step, because LoadWindows later takes
                    // the desktop's name from the entry that is current then.
                    CodeAuthenIdx++;
                    StartRoutine(WaitingEnter("LOGONACCEPT", true, false));
                }
                else
                {
                    // The message box is opened here; the LOGONREJECT step of ScreenStep then
                    // blinks its text, closes the box and gives the keys back.
                    ShowScreenMessage("LOGONREJECT", false);
                    StartRoutine(WaitingEnter("LOGONREJECT", false, false));
                }
                break;
            }
            case "CODEINJECTOR":
                // Whether a device sits in the socket is settled at this moment and goes along as
                // the pass flag, which CodeInjector uses to choose between the write and the
                // refusal. The lower-case word is fine, since ScreenStep compares in upper case.
                StartRoutine(WaitingEnter("codeinjector", CheckObjectExist() != null, false));
                break;
            case "TURNOFF":
                StartRoutine(TurnOffScreen(1.0f));
                break;
            case "INITGEN":
                // The screen goes blank and stays so, keys off, until the terminal is opened anew.
                ResetKeyboard(true);
                StopAllRoutines();
                // A null script ends InitializeCPUCodeScreen at its first test, so nothing is
                // printed and the keys are not turned on again.
                StartRoutine(InitializeCPUCodeScreen(null));
                break;
        }
    }

    // ---- log-on and desktop ----

    private void OpenLogOn()
    {
        // Expects the index to stand one before the entry to open, as the -1 of a full reset does
        // for the first one.
        CodeAuthenIdx++;
        var f = StepEntry();
        string screen = f.Length > 0 ? f[0].Trim() : "";
        var desktop = LoadScreen(screen);
        // Has to come before AddSlot below, which picks the password or the plain slot template by
        // it.
        isPassword = screen.ToLowerInvariant() == "logonscreen";
        ShowDesktop();
        LineCode = desktop == null ? null : desktop.Find("Password");
        // The fifth field names the user. It is stored before ShowUser, which takes both the
        // photo's file name and the translated user name from it.
        CurrentCount = f.Length > 4 ? f[4].Trim() : null;
        ShowUser(desktop);
        if (LineCode != null)
        {
            var line = LoadGameObject("UIItems/Prefab/WriteLine", LineCode!, Vector3.Zero, Vector3.Zero, true, "WriteLine");
            TextWriteLine = line == null ? null : line.Transform;
            if (TextWriteLine != null) AddSlot();
            // Puts the caret on the slot just added; at -1 TerminalKey would not edit the line.
            curTextIndex = 0;
        }
        if (isPassword && desktop != null)
        {
            var info = Find<Text>(desktop!, "PassInfo");
            // The hint is counted from the door's first code part: "4821" gives "4 Digit
            // Password", and an empty part leaves the hint empty.
            string first = CodePart(0);
            if (info != null) info.Value = first.Length == 0 ? "" : first.Length.ToString(ff) + " Digit Password";
            var image = TextWriteLine == null ? null : TextWriteLine.GameObject.GetComponent<Image>();
            if (image != null) image.Enabled = false;
        }
        // The fourth field is the event word for enter, such as LOGIN; an entry without it uses
        // the screen's name as the word.
        EventButton.Add(new DoubleString("enter", f.Length > 3 ? f[3].Trim() : screen, false, null));
        WindowsAllButton = desktop == null ? null : desktop.Find("AllButton");
    }

    /// <summary>
    /// Returns null both when the path leads to no node and when the node lacks the component, so
    /// callers need a single test.
    /// </summary>
    private static T? Find<T>(Transform root, string path) where T : Component
    {
        var node = root.Find(path);
        return node == null ? null : node.GameObject.GetComponent<T>();
    }

    private Transform? LoadScreen(string screen)
    {
        if (WindowsDesktop == null) return null;
        var old = WindowsDesktop.Find("Desktop");
        if (old != null)
        {
            // The old desktop leaves the parent at once, since it has the same name as the new
            // one: later searches for "Desktop" have to find the new screen and not the one about
            // to be destroyed.
            old.SetParent(null, false);
            Destroy(old.GameObject);
        }
        // An entry without a screen name still clears the old desktop and leaves none, so callers
        // have to accept null.
        if (screen.Length == 0) return null;
        var made = LoadGameObject("UIItems/Prefab/" + screen, WindowsDesktop, Vector3.Zero, Vector3.Zero, true, "Desktop");
        if (made == null) return null;
        made.Transform.SetAsFirstSibling();
        TranslateScreenLabels(made.Transform);
        return made.Transform;
    }

    /// <summary>The desktop's application buttons and window captions, which the template names generically.</summary>
    public static readonly (string Path, string Key)[] ScreenLabels =
    {
        ("AllButton/App0/Text", "TERM_APP_NOTES"), ("AllButton/App1/Text", "TERM_APP_SECURITY"), ("AllButton/App2/Text", "TERM_APP_MAIL"),
        ("ShowTextScreen/Title/Caption", "TERM_APP_NOTES"), ("Application/Title/Caption", "TERM_APP_SECURITY"),
    };

    /// <summary>The log-on screen's own words; the key legends of the keyboard are the keys' names and stay.</summary>
    public static readonly (string Path, string Key)[] LogonLabels = { ("Hint", "TERM_LOGON_HINT") };

    // A screen without one of the labels (a socket's desktop) keeps what it has.
    private static void TranslateScreenLabels(Transform screen)
    {
        foreach (var (path, key) in ScreenLabels.Concat(LogonLabels))
        {
            var text = Find<Text>(screen, path);
            var words = DKUtils.Translate(key, false);
            // Without a translation the label keeps the words of its template.
            if (text != null && !string.IsNullOrEmpty(words)) text.Value = words;
        }
    }

    private void ShowDesktop()
    {
        if (WindowsDesktop == null) return;
        var anim = WindowsDesktop.GameObject.GetComponent<Animator>();
        if (anim != null)
        {
            anim.Enabled = true;
            anim.CrossFade("StartAnim", 0f);
            anim.SetBool("isShowOff", true);
        }
        WindowsDesktop.GameObject.SetActive(true);
    }

    /// <summary>
    /// Without a user the photo is emptied, while the name keeps the template's text. A user
    /// without a translation is shown by the raw name.
    /// </summary>
    private void ShowUser(Transform? desktop)
    {
        if (desktop == null) return;
        var photo = Find<Image>(desktop!, "PhotoFrame/UserPhoto");
        if (photo != null) photo.Sprite = string.IsNullOrEmpty(CurrentCount) ? null : Resources.Load<Sprite>("UIItems/Image/FileData/" + CurrentCount);
        var user = Find<Text>(desktop, "UserName");
        if (user != null && !string.IsNullOrEmpty(CurrentCount)) user.Value = DKUtils.Translate(CurrentCount, false) ?? CurrentCount!;
    }

    private Text? MessageText => WindowsDesktop == null ? null : Find<Text>(WindowsDesktop!, "Msgbox/Message/Text");

    /// <summary>The desktop's message box.</summary>
    public void ShowScreenMessage(string? TipeScreen, bool isEnd)
    {
        var text = MessageText;
        var box = WindowsDesktop == null ? null : WindowsDesktop.Find("Msgbox");
        var anim = WindowsDesktop == null ? null : WindowsDesktop.GameObject.GetComponent<Animator>();
        if (anim != null) anim.Enabled = true;
        if (text != null) text.GameObject.SetActive(true);
        // Null here means that the text already in the box stays, which the three closing or
        // moving words need; a null message, by contrast, empties it. A word that is not listed is
        // shown as written, as the finished-write text is.
        string? say = TipeScreen switch
        {
            null => "",
            "LOGONACCEPT" => "WELCOME",
            "LOGONREJECT" => "ACESS REJECT",
            "GOTOWELCOME" or "ENTERWINDOWS" or "CLOSEMSGBOX" => null,
            _ => TipeScreen,
        };
        if (text != null && say != null) text.Value = say;
        // The box's animation pops it up and closes it; without one the box is shown while it has something to say.
        if (box != null && (anim == null || !anim.HasController))
        {
            if (TipeScreen is "CLOSEMSGBOX" or "ENTERWINDOWS" or "GOTOWELCOME") box.GameObject.SetActive(false);
            else if (say != null) box.GameObject.SetActive(true);
        }
        if (anim == null) return;
        switch (TipeScreen)
        {
            case "GOTOWELCOME": anim.CrossFade("GotoWelcome", 0f); break;
            case "ENTERWINDOWS": anim.SetBool("isShowOff", true); anim.CrossFade("StartAnim", 0f); break;
            case "CLOSEMSGBOX": anim.CrossFade("ShowOfMsgBox", 0f); break;
            default: anim.SetBool("MsgboxShow", true); anim.CrossFade("ShowMsgBox", 0f); break;
        }
        if (isEnd) anim.SetBool("IsEnd", true);
    }

    /// <summary>Binds the desktop's application buttons from an application list ("ADDEVENT"), or opens
    /// one application line.</summary>
    public void AddWindowsButtonEvent(string strEvent, string IDCom, Transform? WindowsScreen, Transform? myButton)
    {
        // ADDEVENT looks up a list record and gives each button its own line; the button's handler
        // then calls this method again with that line. Any other event word is taken as opening
        // the line in IDCom.
        if (strEvent == "ADDEVENT")
        {
            var record = CodeList.FirstOrDefault(r => string.Equals(r.ID, IDCom, StringComparison.OrdinalIgnoreCase));
            if (record == null || WindowsAllButton == null) return;
            foreach (var raw in (record.Content ?? "").Trim().Split('\n'))
            {
                string line = raw.Trim();
                if (line.Length == 0) continue;
                // The first field is the button's child number. A line whose number is unreadable
                // or beyond the buttons is skipped, and that button keeps the handlers it had.
                int index = Number(line.Split('|')[0]);
                if (index < 0 || index >= WindowsAllButton.ChildCount) continue;
                var button = WindowsAllButton.GetChild(index).GameObject.GetComponent<Button>();
                if (button == null) continue;
                var b = button;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => AddWindowsButtonEvent("SELECTAPP", line, WindowsScreen, b.Transform));
            }
            return;
        }
        if (WindowsScreen == null) return;
        // Example: "0|NOTE|MEMO♠GENNUM|4|1" opens the note window with the text MEMO followed by
        // code part 1. Before the mark stand button, kind and text; after it the generator word,
        // the number handed to the generator and the code part. Without the mark the text alone is
        // shown.
        var halves = IDCom.Trim().Split('♠');
        var app = halves[0].Trim().Split('|');
        string kind = app.Length > 1 ? app[1].Trim().ToUpperInvariant() : "";
        string textId = app.Length > 2 ? app[2].Trim() : "";
        var screen = WindowsScreen.Find(kind == "NOTE" ? "ShowTextScreen" : "Application");
        if (screen == null) return;
        var text = screen.GetComponentInChildren<Text>(true);
        if (halves.Length > 1 && text != null)
        {
            var gen = halves[1].Trim().Split('|');
            if (Generator(gen[0].Trim().ToUpperInvariant()) is { } g && gen.Length > 2)
            {
                int k = Number(gen[2]);
                string code = CodePart(k);
                // A code is generated once: ListingDoorChange writes it over UNGENERATE in the
                // door, so opening the application again shows the same code.
                if (code.ToUpperInvariant() == "UNGENERATE") code = DKUtils.GenerateNumberStr(g.Tipe, Number(gen[1]), g.Case, null, null) ?? "";
                text.Value = (DKUtils.Translate(textId, false) ?? textId) + " " + code;
                if (gameKey != null) ListingDoorChange(gameKey!, MissionEvent.GenerateNumber, code, k);
            }
        }
        else if (text != null && textId.Length > 0) text.Value = DKUtils.Translate(textId, false) ?? textId;
        // Notes and Mail open the same text window: it is titled by the button that opened it, in the words the
        // desktop shows on that button.
        var caption = Find<Text>(screen, "Title/Caption");
        var label = myButton == null ? null : myButton.GameObject.GetComponentInChildren<Text>(true);
        if (caption != null && label != null && label.Value.Trim().Length > 0) caption.Value = label.Value.Trim();
        // One application at a time: the other screen is put away.
        var other = WindowsScreen.Find(kind == "NOTE" ? "Application" : "ShowTextScreen");
        if (other != null) other.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
    }

    /// <summary>The generator arguments of a code kind, or none for a word that is no kind.</summary>
    public static (int Tipe, int Case)? Generator(string kind) => kind switch
    {
        "GENNUM" => (0, 0),
        "GENPASS_STR" => (1, 2),
        "GENPASS_STR_UP" => (1, 1),
        "GENPASS_STR_LO" => (1, 0),
        "GENPASS_STRNUM" => (2, 2),
        "GENPASS_STRNUM_UP" => (2, 1),
        "GENPASS_STRNUM_LO" => (2, 0),
        _ => null,
    };

    // ---- screen steps ----

    private IEnumerator ScreenStep(string TipeScreen, bool isPass, bool isResetKeyboard)
    {
        // The step after a write leaves the display's word that the device is written for its three seconds.
        bool keepMessage = TipeScreen.Trim().ToUpperInvariant() == "INJECTDONE";
        if (gMgr != null && !keepMessage) gMgr.ShowTextDialog(null, isShow: false, SoundFX: null, TimeShow: -1, isTransleting: false, isImportant: true);
        if (isResetKeyboard) ResetKeyboard(false);
        switch (TipeScreen.Trim().ToUpperInvariant())
        {
            case "LOGONACCEPT":
                ShowScreenMessage("LOGONACCEPT", true);
                Sound("UI", "Welcome");
                yield return Wait.Seconds(2.0f);
                ShowScreenMessage("GOTOWELCOME", false);
                // The log-on's "enter" pair has to go before LOADWINDOWS adds its own, since the
                // older of two pairs for a key would be the one found.
                EventButton = new List<DoubleString>();
                StartRoutine(WaitingEnter("LOADWINDOWS", false, true));
                break;
            case "LOGONREJECT":
            {
                var text = MessageText;
                // Eight toggles of 0.3 s blink the text for 2.4 s. It is then switched on
                // outright, so it does not stay hidden whatever state the blinking began in.
                for (int i = 0; i < 8; i++)
                {
                    Sound("UI", "DigitalRejectKey");
                    yield return Wait.Seconds(0.3f);
                    if (text != null) text.GameObject.SetActive(!text.GameObject.ActiveSelf);
                }
                if (text != null) text.GameObject.SetActive(true);
                ShowScreenMessage("CLOSEMSGBOX", false);
                // FindButtonKey switched the keys off on enter, so a refused player needs them
                // back to try again.
                Letters();
                break;
            }
            case "LOADWINDOWS":
                LoadWindows();
                yield return Wait.Seconds(2.0f);
                break;
            case "CODEINJECTOR":
            {
                // The inner routine is stepped by hand and its waits are passed on, so this step
                // lasts until the write or the refusal has ended. The INJECTDONE step below does
                // the same.
                var inject = CodeInjector(isPass);
                while (inject.MoveNext()) yield return inject.Current;
                break;
            }
            case "INJECTDONE":
            {
                var done = InjectDone();
                while (done.MoveNext()) yield return done.Current;
                break;
            }
            case "CONNECTPORT":
            case "AUTHENPASS":
            {
                bool port = TipeScreen.Trim().ToUpperInvariant() == "CONNECTPORT";
                var line = StatusLine(port ? "Connecting To Port" : "Authentication Password", DefaultText);
                if (!port) Sound("UI", "Verified");
                // Five dots: 2.5 s for a port at 0.5 s each, 1.25 s for a password at 0.25 s each.
                // A missing row drops the dots and keeps the timing.
                for (int i = 0; i < 5; i++)
                {
                    if (port) Sound("UI", "Connecting");
                    yield return Wait.Seconds(port ? 0.5f : 0.25f);
                    if (line != null) line.Value += ".";
                }
                // Ends the terminal's other routines before the result step. The stop has to come
                // first, or it would end the step just started as well.
                StopAllRoutines();
                StartRoutine(WaitingEnter(port ? (isPass ? "DONECONNECTPORT" : "FAILCONNECTPORT") : (isPass ? "DONEAUTHENPASS" : "FAILAUTHENPASS"), isPass, true));
                break;
            }
            case "DONECONNECTPORT":
            case "FAILCONNECTPORT":
            case "DONEAUTHENPASS":
            case "FAILAUTHENPASS":
            {
                string kind = TipeScreen.Trim().ToUpperInvariant();
                bool port = kind.EndsWith("PORT", StringComparison.Ordinal);
                // For a port the word itself tells the outcome; for a password the pass flag does,
                // whichever of the two words came.
                bool good = port ? kind == "DONECONNECTPORT" : isPass;
                string say = port ? (good ? "Connection Sucessfully !" : "Failed Connecting To Server Port !") : (good ? "Acess Granted !" : "Acess Reject!");
                var line = StatusLine(say, good ? new Color(0f, 1f, 0f, 1f) : Rejected);
                // A refused password repeats its sound with each blink; the other three outcomes
                // sound once, before the blinking.
                bool looping = !port && !good;
                if (!looping) Sound("UI", good ? "DigitalAcceptKey" : "DigitalRejectKey");
                int ticks = port ? 10 : 8;
                for (int i = 0; i < ticks; i++)
                {
                    if (looping) Sound("UI", "DigitalRejectKey");
                    yield return Wait.Seconds(port ? 0.25f : 0.3f);
                    if (line != null) line.GameObject.SetActive(!line.GameObject.ActiveSelf);
                }
                if (line != null) line.GameObject.SetActive(true);
                NextScript(isPass);
                break;
            }
            default:
                yield return Wait.Seconds(0.2f);
                break;
        }
    }

    private void LoadWindows()
    {
        // Reads the entry that is current now, so the index must already have been moved past the
        // log-on. The first field names the screen, the second the application list.
        var f = StepEntry();
        string screen = f.Length > 0 ? f[0].Trim() : "";
        var desktop = LoadScreen(screen);
        isPassword = screen.ToLowerInvariant() == "logonscreen";
        if (desktop != null) WindowsAllButton = desktop.Find("AllButton");
        // Enter gets the screen's own name as its event word, so a screen named like an event of
        // FindButtonKey runs that event. It is found only if the list holds no older "enter" pair.
        EventButton.Add(new DoubleString("enter", screen, false, null));
        ShowScreenMessage("ENTERWINDOWS", false);
        if (WindowsDesktop != null) WindowsDesktop.GameObject.SetActive(true);
        ShowUser(desktop);
        // The application desktop does not use the socket: it is shown as not connected without a
        // look at the device, and its buttons are bound from the list instead.
        bool apps = screen.ToUpperInvariant() == "WINDOWSDESKTOP";
        bool connected = !apps && CheckObjectExist() != null;
        if (apps && desktop != null) AddWindowsButtonEvent("ADDEVENT", f.Length > 1 ? f[1].Trim() : "", desktop, null);
        ShowStatus(desktop, connected);
        // Applications are opened by button, so their desktop leaves the keyboard off, as does a
        // terminal linked to no socket. A socket's desktop needs enter to start the write.
        if (apps || gameKey == null || gameKey.DoorLink.Length == 0)
        {
            KeysOff();
            return;
        }
        Letters();
        // Comes after ShowStatus, which has just set the StatusPanel that this fills with the
        // socket's icon and port text.
        ShowSocketWants(connected);
    }

    public static readonly Color DefaultText = new(0.235f, 0.95f, 1f, 1f);

    private Transform? CodeLines => Transform.Find("ScreenPanel/DOS/CodeLine");

    // The status line of a screen step, printed under the command-line screen's lines.
    private Text? StatusLine(string text, Color colour)
    {
        // Returns the label so that the caller can add dots or blink it, or null without a
        // command-line screen; callers test for that.
        if (CodeLines == null) return null;
        var line = LoadGameObject("UIItems/Prefab/CodeContent", CodeLines!, Vector3.Zero, Vector3.Zero, true, null);
        if (line == null) return null;
        LineCode = line.Transform;
        var t = Find<Text>(line.Transform, "Text");
        if (t != null)
        {
            t.Value = text;
            t.Color = colour;
        }
        return t;
    }

    // After a check: a pass moves to the next step entry, a failure replays the current one.
    private void NextScript(bool isPass)
    {
        var entries = StepEntries();
        // With three entries and the index on 2, a pass gives 3, which is brought back to 2, so
        // the last script is printed again instead of running off the end. A failure on index 1
        // replays entry 1.
        int next = isPass ? CodeAuthenIdx + 1 : CodeAuthenIdx;
        if (next >= entries.Length) next = entries.Length - 1;
        CodeAuthenIdx = Math.Max(next, 0);
        StartRoutine(InitializeCPUCodeScreen(entries[CodeAuthenIdx].Trim()));
    }

    /// <summary>Prints one screen script of "ComputerScreenText", line by line, and goes on to the next step
    /// entry when the script asks for no key or input.</summary>
    public IEnumerator InitializeCPUCodeScreen(string? CodeText)
    {
        if (string.IsNullOrEmpty(CodeText)) yield break;
        var entry = CodeText.Split('|');
        // An entry whose script is not in the list yields no lines, so the loop is skipped and the
        // terminal goes straight on to the following entry.
        var record = CodeList.FirstOrDefault(r => (r.ID ?? "").Trim() == entry[0].Trim());
        var lines = record == null ? Array.Empty<string>() : (record.Content ?? "").Split('\n');
        var desc = record == null ? Array.Empty<string>() : (record.Desc ?? "").Trim().Split('|');
        // Cleared when a line waits for a key or for input. The remaining lines are still printed;
        // only the move to the next entry is held back.
        bool isCountinue = true;
        ResetKeyboard(false);
        if (gMgr != null) gMgr.ShowTextDialog(null, isShow: false, SoundFX: null, TimeShow: -1, isTransleting: false, isImportant: true);
        // Events of the previous screen end here, so a key does nothing until a line of this
        // script binds it.
        EventButton = new List<DoubleString>();
        foreach (var raw in lines)
        {
            if (raw.Trim().Length == 0) continue;
            // A line reads "text|mode|size|pause|...♠sound|colour". Fields from the fifth on
            // depend on the mode or the screen word, and the part after the mark may be missing.
            var halves = raw.TrimEnd().Split('♠');
            var f = halves[0].Split('|');
            string text = f[0].TrimEnd();
            string word = f[0].Trim().ToUpperInvariant();
            string mode = f.Length > 1 ? f[1].Trim() : "";
            var colour = DefaultText;
            // Runs before printing because the word can replace the text, clear the screen or keep
            // the line from being printed. The sound flag counts only for a line without a sound
            // part of its own.
            var (printed, sound) = RunScreenWord(word, f, ref text);
            string soundPart = halves.Length > 1 ? halves[1].Trim() : "";
            string? wordColours = null;
            if (soundPart.Length > 0)
            {
                var sp = soundPart.Split('|');
                // A sound part without its colour is a sound alone, in the default colour.
                Sound("UI", sp[0].Trim().ToLowerInvariant() == "default" ? "CPUText" : sp[0].Trim());
                // The mark "▪" tells a list of word colours from a single colour for the whole
                // line.
                if (sp.Length > 1 && sp[1].Contains('▪')) wordColours = sp[1];
                else if (sp.Length > 1) colour = ColourOr(sp[1], DefaultText);
            }
            else if (sound) Sound("UI", "CPUText");
            text = ScreenWords(text);
            int size = f.Length > 2 ? Number(f[2]) : 1;
            if (printed && CodeLines != null && wordColours != null) ColouredLine(text, wordColours, size);
            else if (printed && CodeLines != null) PrintCodeLine(text, colour, word == "LOADING", size);
            // Comes after printing, since the modes hang their code or input line under LineCode,
            // the row just made.
            if (!RunLineMode(mode, word, f, entry, desc)) isCountinue = false;
            Scroll();
            // The fourth field is the pause in seconds, read with a decimal point whatever the
            // player's culture; a missing or unreadable one gives 0.05 s.
            float pause = f.Length > 3 && float.TryParse(f[3].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ps) ? ps : 0.05f;
            yield return Wait.Seconds(pause);
        }
        Scroll();
        if (!isCountinue) yield break;
        var entries = StepEntries();
        // Reached when no line asked for an answer. The last entry has no successor, so the screen
        // stays as printed.
        if (CodeAuthenIdx + 1 < entries.Length)
        {
            CodeAuthenIdx++;
            StartRoutine(InitializeCPUCodeScreen(entries[CodeAuthenIdx].Trim()));
        }
    }

    // A screen word of a code line: CLEARSCR, CLOSESCR, OPENLOCK run and print nothing; SPACE, INPUT_1 and
    // LOADING print their own text. Returns whether the line is printed and whether it plays the print sound.
    private (bool Printed, bool Sound) RunScreenWord(string word, string[] f, ref string text)
    {
        switch (word)
        {
            case "CLEARSCR":
                ResetKeyboard(false);
                return (false, false);
            case "CLOSESCR":
                // The third field, a line's size elsewhere, is the delay here; a missing, negative
                // or unreadable one means 0.
                StartRoutine(TurnOffScreen(f.Length > 2 ? Math.Max(0, Number(f[2])) : 0));
                return (false, false);
            case "SPACE":
                text = " ";
                return (true, false);
            case "INPUT_1":
                // The blank row still becomes LineCode, so an input line can be hung under it.
                text = " ";
                return (true, true);
            case "OPENLOCK":
                if (gameKey != null) OpenDoor();
                Sound("UI", "Verified");
                return (false, false);
            case "LOADING":
                // The fifth field replaces the word, so "LOADING|||1|Reading disk" prints "Reading
                // disk".
                text = f.Length > 4 && f[4].Trim().Length > 0 ? f[4].Trim() : "LOADING";
                return (true, true);
            default:
                return (true, true);
        }
    }

    // A code line of one colour, as a "CodeContent" row (a "LoadCodeScript" row for LOADING); a size other
    // than 1 makes the row taller.
    private void PrintCodeLine(string text, Color colour, bool loading, int size)
    {
        var made = LoadGameObject("UIItems/Prefab/" + (loading ? "LoadCodeScript" : "CodeContent"), CodeLines!, Vector3.Zero, Vector3.Zero, true, null);
        if (made != null)
        {
            LineCode = made.Transform;
            var t = Find<Text>(made.Transform, "Text");
            if (t != null)
            {
                t.Value = text;
                t.Color = colour;
            }
            // An unreadable size field comes in as -1 and makes the row tall as well.
            var height = made.GetComponent<LayoutElement>();
            if (size != 1 && height != null) height.PreferredHeight = 45;
        }
    }

    // The mode of a code line: "c" shows a generated code on it, "e" waits for an event's letters, "i" opens a
    // line to type into. False when the line stops the screen until the player answers.
    private bool RunLineMode(string mode, string word, string[] f, string[] entry, string[] desc)
    {
        // Example: the entry "GEN|SETCODE|1" with the line "CODE:|c|1|0.5|GENNUM|4|60|0" shows
        // code part 1 at (60, 0) under the row. An existing code is shown as it is; UNGENERATE is
        // replaced by a new one. The entry must have exactly three fields, as the third gives the
        // part.
        if (mode == "c" && word != "LOADING" && f.Length > 4 && Generator(f[4].Trim()) is { } g && entry.Length == 3 && LineCode != null)
        {
            int k = Number(entry[2]);
            string code = CodePart(k);
            if (code.ToUpperInvariant() == "UNGENERATE") code = DKUtils.GenerateNumberStr(g.Tipe, f.Length > 5 ? Number(f[5]) : 0, g.Case, null, null) ?? "";
            var pos = new Vector2(f.Length > 6 ? Number(f[6]) : 0, f.Length > 7 ? Number(f[7]) : 0);
            MakeShowText(code, LineCode!, pos, new Color(1f, 1f, 1f, 1f));
            // With SETCODE the shown code is written into the door, recorded and passed to linked
            // doors. With another word it is shown and nothing is stored.
            if (entry[1].Trim().ToUpperInvariant() == "SETCODE" && gameKey != null) ListingDoorChange(gameKey!, MissionEvent.GenerateNumber, code, k);
        }
        else if (mode == "e" && f.Length > 5 && f[4].Trim().Length > 0 && f[5].Trim().Length > 0)
        {
            // Field five is the key and field six its event word; without both, the line is plain
            // text and the script does not stop.
            AddToEvent(f[4].Trim(), f[5].Trim());
            Letters();
            return false;
        }
        else if (mode == "i" && desc.Length > 0 && desc[0].Trim().Length > 0 && desc[0].Trim() == f[0].Trim() && LineCode != null)
        {
            // Reached when the script's description names this line by its text. The description
            // reads "text|NUMBER|x|y": which line takes input, whether it takes digits, and where
            // the input line stands.
            var pos = new Vector3(desc.Length > 2 ? Number(desc[2]) : 0, desc.Length > 3 ? Number(desc[3]) : 0, 0);
            var line = LoadGameObject("UIItems/Prefab/WriteLine", LineCode!, pos, Vector3.Zero, true, "WriteLine");
            TextWriteLine = line == null ? null : line.Transform;
            isPassword = false;
            if (TextWriteLine != null) AddSlot();
            curTextIndex = 0;
            bool digits = desc.Length > 1 && desc[1].Trim().ToUpperInvariant() == "NUMBER";
            // Number input shows the digits and locks "num"; other input starts with letters and
            // lets the player change.
            ChangeKeyboardType(digits, !digits, isShift: false, IsDisableAll: false);
            if (f.Length > 5 && f[4].Trim().Length > 0 && f[5].Trim().Length > 0) AddToEvent(f[4].Trim(), f[5].Trim());
            return false;
        }
        return true;
    }

    /// <summary>A printed text that is one word of capitals, digits and underscores and names a text of the
    /// language table prints in the player's language; any other text prints as written.</summary>
    public static string ScreenWords(string text)
    {
        string key = text.Trim();
        // At least one underscore is required, so a plain word such as LOADING prints as it stands
        // while one such as TERM_APP_MAIL is looked up.
        if (key.Length == 0 || !key.All(c => char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '_') || !key.Contains('_')) return text;
        var said = DKUtils.Translate(key, false);
        return string.IsNullOrEmpty(said) ? text : said!;
    }

    /// <summary>Keeps the newest printed line in view: a column of lines taller than its window moves up
    /// by the difference.</summary>
    public void Scroll()
    {
        if (CodeLines is not RectTransform lines || lines.Parent is not RectTransform window) return;
        // A column 300 high in a window 240 high moves up by 60. One that fits is left where it
        // is, since ResetKeyboard has already put it at zero.
        float over = lines.Size.Y - window.Size.Y;
        if (over > 0f) lines.AnchoredPosition = new Vector2(0f, over);
    }

    /// <summary>A line whose words have colours of their own: "colour▪word number" entries, comma-separated; a
    /// word without an entry takes the default colour. Each word is 12 units wide a character.</summary>
    private void ColouredLine(string text, string wordColours, int size)
    {
        var made = LoadGameObject("UIItems/Prefab/CodeContentColor", CodeLines!, Vector3.Zero, Vector3.Zero, true, null);
        if (made == null) return;
        LineCode = made.Transform;
        var height = made.GetComponent<LayoutElement>();
        if (height != null) height.PreferredHeight = size == 1 ? 22 : 45;
        var colours = WordColours(wordColours);
        var words = text.Split(' ');
        float x = 0f;
        // The word number is the index from Split, so it starts at 0 and counts the empty pieces
        // that double spaces leave, though these get no slot.
        for (int i = 0; i < words.Length; i++)
        {
            string word = words[i].Trim();
            if (word.Length == 0) continue;
            var slot = LoadGameObject("UIItems/Prefab/TextColorize", LineCode, new Vector3(x, 0, 0), Vector3.Zero, true, null);
            if (slot != null)
            {
                if (slot.Transform is RectTransform rt) rt.SizeDelta = new Vector2(12f * words[i].Length, 24f);
                var t = slot.GetComponent<Text>();
                if (t != null)
                {
                    t.Value = word;
                    t.Color = colours.TryGetValue(i, out var c) ? c : DefaultText;
                }
            }
            // In "OPEN PORT" the first word stands at 0 and is 48 wide, so the second starts at
            // 48. This is done even when a slot could not be made, so later words keep their
            // places.
            x += 12f * words[i].Length;
        }
    }

    /// <summary>The colours of a word-colour list by word number; an entry that does not read is skipped.</summary>
    public static Dictionary<int, Color> WordColours(string list)
    {
        var colours = new Dictionary<int, Color>();
        // A colour of four numbers is itself comma-separated: pieces are gathered up to the one with the mark.
        var pending = new List<string>();
        // "255,0,0,255▪0,green▪2" splits into five pieces: the first four join into the colour
        // "255,0,0,255" for word 0, and the last gives green for word 2. Pieces after the last
        // mark are dropped, and a word listed twice takes its later colour.
        foreach (var piece in list.Split(','))
        {
            int mark = piece.IndexOf('▪');
            if (mark < 0)
            {
                pending.Add(piece);
                continue;
            }
            pending.Add(piece[..mark]);
            string colour = string.Join(",", pending).Trim();
            // Cleared before the word number is read, so an entry with a bad number does not leak
            // into the next colour.
            pending.Clear();
            if (int.TryParse(piece[(mark + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var word))
                colours[word] = ColourOr(colour, DefaultText);
        }
        return colours;
    }

    private static Color ColourOr(string text, Color fallback)
    {
        // A colour that does not parse falls back instead of stopping the script in the middle.
        // Other exceptions are let through.
        try
        {
            return DKUtils.ConvertColorString(text);
        }
        catch (FormatException)
        {
            return fallback;
        }
    }

    /// <summary>Prints a code one character per slot on a line.</summary>
    public void MakeShowText(string myText, Transform myParent, Vector2 myPos, Color myColor)
    {
        var line = LoadGameObject("UIItems/Prefab/WriteLine", myParent, new Vector3(myPos.X, myPos.Y, 0), Vector3.Zero, true, "WriteLine");
        if (line == null) return;
        // Uses the slots of a typed line with the caret hidden. TextWriteLine is not set, so the
        // shown code cannot be edited.
        foreach (char ch in myText.Trim())
        {
            var slot = LoadGameObject("UIItems/Prefab/TextCode", line.Transform, Vector3.Zero, Vector3.Zero, true, null);
            var t = slot == null ? null : slot.GetComponent<Text>();
            if (t == null) continue;
            t.Value = ch.ToString();
            t.Color = myColor;
            var caret = slot!.Transform.Find("Caret");
            if (caret != null) caret.GameObject.SetActive(false);
        }
    }

    // ---- door changes ----

    /// <summary>Replaces part <paramref name="idxChange"/> of a separated text; a text of one part is replaced whole.</summary>
    public static string InsertStringOnSplitter(string? CodeData, string DataIns, int idxChange, char splitter)
    {
        // "12|34|56" with "99" at index 1 becomes "12|99|56". An index outside the parts changes
        // nothing, except that a text without the splitter, null and empty included, is replaced
        // whatever the index.
        var parts = (CodeData ?? "").Trim().Split(splitter);
        if (parts.Length == 1) return DataIns;
        if (idxChange >= 0 && idxChange < parts.Length) parts[idxChange] = DataIns;
        return string.Join(splitter, parts);
    }

    /// <summary>Writes a code into part <paramref name="ChangeIdx"/> of a door, records it for the save and
    /// copies it into the doors linked to that part.</summary>
    public void ListingDoorChange(GameKeyManager TheDoor, MissionEvent eventChange, string strChange, int ChangeIdx)
    {
        // The code is written before Record, which stores the door's whole TheCode as it stands at
        // that moment.
        TheDoor.TheCode = InsertStringOnSplitter(TheDoor.TheCode, strChange, ChangeIdx, '|');
        Record(TheDoor, eventChange);
        if (gameKey == null) return;
        // Read after the write above, so when TheDoor is this terminal's own door the linked doors
        // are given the new code.
        var source = (gameKey.TheCode ?? "").Split('|');
        foreach (var link in gameKey.DoorLink)
        {
            // A link follows this part only if its action is GenerateNumber and its ObjectID
            // equals the part's number. Links of the linked doors themselves are not followed.
            if (link == null || link.Action != MissionEvent.GenerateNumber || link.ObjectID != ChangeIdx || link.TransformObject == null) continue;
            var linked = link.TransformObject.GameObject.GetComponent<GameKeyManager>();
            if (linked == null) continue;
            // Without a mapping the linked door's whole code becomes the new one; with one, the
            // named parts are copied and the rest stay.
            linked.TheCode = string.IsNullOrEmpty(link.StrTransform) ? strChange : MapParts(linked.TheCode, source, link.StrTransform!, linked.Name);
            Record(linked, MissionEvent.GenerateNumber);
        }
    }

    /// <summary>Copies source parts into a linked door's parts by "t.s" pairs; a pair that is not two
    /// numbers within the parts is skipped and logged.</summary>
    public static string MapParts(string? target, string[] source, string mapping, string door)
    {
        // Target "A|B", source "1|2|3" and mapping "1.2" give "A|3": the target part comes first,
        // the source part second, both counted from 0. A bad pair does not stop the pairs after
        // it.
        var parts = (target ?? "").Split('|');
        foreach (var pair in mapping.Split('|'))
        {
            var ts = pair.Split('.');
            int t = ts.Length == 2 ? Number(ts[0]) : -1, s = ts.Length == 2 ? Number(ts[1]) : -1;
            if (t < 0 || t >= parts.Length || s < 0 || s >= source.Length)
            {
                Log.Warn($"door {door}: part mapping \"{pair}\" skipped: not two part numbers within the codes");
                continue;
            }
            parts[t] = source[s];
        }
        return string.Join('|', parts);
    }

    private void Record(GameKeyManager door, MissionEvent action)
    {
        // The record carries the node's path besides its instance number, together with the door's
        // current code, so TheCode must be set before the call.
        var node = door.Transform;
        var record = new StoryTriggerAction(door.GameObject.InstanceId, node, GameKeyManager.PathOf(node), door.TheCode, true, action);
        if (gMgr != null) gMgr.ListingGameObjectStory(record, false);
    }

    // ---- shared ----

    /// <summary>Creates a template under a parent, anchored at the given point when <paramref name="isRect"/>.</summary>
    public GameObject? LoadGameObject(string templatePath, Transform ParentObject, Vector3 Posision, Vector3 Rotation, bool isRect, string? Rename) =>
        DKUtils.CopyTemplate(templatePath, ParentObject, Posision, MathX.Euler(Rotation), isRect ? TemplatePose.LocalAnchored : TemplatePose.Local, rename: Rename,
            missingLine: $"no template \"{templatePath}\" for the terminal");

    // ---- the physical keyboard ----

    /// <summary>While the terminal stands, the keyboard types into it and walks nobody.</summary>
    private void TakeKeyboard(bool take)
    {
        // Letting go is done only if this terminal still holds the text entry, so a terminal that
        // closes late does not take the keyboard from whatever got it since.
        var ui = Engine.GetSystem<UISystem>();
        if (ui == null) return;
        if (take) ui.Focus.TextEntry = GameObject;
        else if (ui.Focus.TextEntry == GameObject) ui.Focus.TextEntry = null;
    }

    protected override void OnDestroy()
    {
        // The other door types do not take the keyboard through OpenTerminal, so they have nothing
        // to give back.
        if (IsTerminal) TakeKeyboard(false);
    }

    // Keys that type nothing are pressed by their own physical key (the template's shortcut); the character
    // keys by the typed text, which carries the layout and the case.
    private static readonly HashSet<string> Commands = new() { "del", "enter", "shift", "key", "num", "ctrl", "alt", "left", "right" };

    protected override void Update()
    {
        // KeyboardButton is set by OpenTerminal, so physical keys do nothing before the terminal
        // has been opened.
        if (!IsTerminal || KeyboardButton == null) return;
        foreach (var name in Commands)
        {
            var button = KeyButton(name);
            if (button == null || button.Shortcut == Key.None) continue;
            // Shift is sent on both press and release. Each toggles isUpper, so capitals last
            // while the key is held, provided the letters were lower case before.
            if (Input.GetKeyDown(button.Shortcut) || (name == "shift" && Input.GetKeyUp(button.Shortcut))) PressPhysical(name);
        }
        // The keypad's enter is tested on its own because a key button carries a single shortcut.
        if (Input.GetKeyDown(Key.KeypadEnter)) PressPhysical("enter");
        // Letters are lowered because the keys are named in lower case; the case that reaches the
        // line comes from isUpper in TerminalKey. A character with no key on the terminal is
        // dropped.
        foreach (char c in Input.TypedText)
        {
            string? key = c switch
            {
                ';' => "ptkoma",
                ',' => "comma",
                '.' => "dot",
                '?' => "quest",
                ' ' => "space",
                _ when char.IsAsciiLetterOrDigit(c) => char.ToLowerInvariant(c).ToString(),
                _ => null,
            };
            if (key != null) PressPhysical(key);
        }
    }

    // A physical key works as its on-screen key does, and only while that key could be pressed.
    private void PressPhysical(string key)
    {
        var button = KeyButton(key);
        // This is what makes KeysOff hold for the physical keyboard too. The test is on
        // Interactable and not on whether the key is shown, so a digit can be typed while the
        // letters are on the screen.
        if (button == null || !button.Interactable) return;
        button.OnClick.Invoke();
    }
}
