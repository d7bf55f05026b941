/*
 * Builds a complete canvas in code, laid out for 1280 by 720: a title, a menu column, a middle
 * column of controls and text, a masked scroll list, an icon grid and a stick. Small helpers
 * create a rectangle and attach a picture or label to it, larger ones combine these into buttons
 * and toggles, and one public method puts everything together. Children are created in painting
 * order, backgrounds before what lies on them. Sprites are loaded through the global resources, so
 * an engine with that content must be running.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Desktop.Tests.UI;

/// <summary>A test canvas with every kind of widget, English and Indonesian texts.</summary>
internal static class UiGallery
{
    private const string Kit = "UIItems/Image/UI/";

    /// <summary>
    /// Creates a child rectangle with its pivot in the middle unless one is given. Where the
    /// anchors are apart, the size is added to the space between them: zero fills it, and -40
    /// leaves 20 free on each side.
    /// </summary>
    private static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    private static RectTransform Fill(Transform parent, string name) => Node(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// A null sprite gives a plain coloured rectangle; a named one that cannot be loaded throws at
    /// once, so a gap in the content is not mistaken for a drawing error.
    /// </summary>
    private static Image Picture(RectTransform rt, string? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = rt.GameObject.AddComponent<Image>();
        if (sprite is not null) image.Sprite = Resources.Load<Sprite>(sprite) ?? throw new InvalidOperationException($"sprite {sprite} missing");
        image.Color = color;
        image.Type = type;
        return image;
    }

    private static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        // Labels lie on top of buttons and toggles, so they must not take the pointer from them.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The text also names the object. No position or size is set, because the parent's layout
    /// group places the button.
    /// </summary>
    private static Button MenuButton(Transform parent, string text)
    {
        var rt = RectTransform.Create(text, parent);
        Picture(rt, Kit + "ButtonBackground", Color.White, ImageType.Sliced);
        var button = rt.GameObject.AddComponent<Button>();
        Label(Fill(rt, "Text"), text, 20, new Color(0.1f, 0.12f, 0.15f));
        return button;
    }

    /// <summary>
    /// Builds a box with a check mark inside and a label to its right. A null group makes a toggle
    /// that switches on its own.
    /// </summary>
    private static Toggle Check(Transform parent, string text, ToggleGroup? group, bool on)
    {
        var rt = RectTransform.Create(text, parent);
        rt.GameObject.AddComponent<LayoutElement>().PreferredWidth = 250;
        var box = Node(rt, "Background", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(32, 32));
        Picture(box, Kit + "ToggleBox", Color.White);
        var mark = Node(box, "Checkmark", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var check = Picture(mark, Kit + "Checkmark", Color.White);
        var label = Node(rt, "Label", Vector2.Zero, Vector2.One, new Vector2(22, 0), new Vector2(-44, 0), new Vector2(0.5f, 0.5f));
        // The offsets replace the position and size just given. The box is centred at 18 and 32
        // wide, so it ends at 34, and the label starts 8 further on at 42.
        label.OffsetMin = new Vector2(42, 0);
        label.OffsetMax = Vector2.Zero;
        Label(label, text, 18, Color.White, TextAnchor.MiddleLeft);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box.GameObject.GetComponent<Image>();
        // The check mark is the graphic that follows the on state, while the box is the one that
        // reacts to the pointer.
        toggle.Graphic = check;
        // The state is set before the group, so a toggle joins with its value already decided.
        toggle.IsOn = on;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Needs a current scene to create objects in, and returns the canvas so that a caller can add
    /// more below it.
    /// </summary>
    public static Canvas Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = RectTransform.Create("Canvas");
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Halfway between fitting the width and fitting the height; at the reference size the
        // scale is 1 either way.
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = root.GameObject.AddComponent<Canvas>();

        // A margin of 20 on each side, which leaves 1240 by 680 at the reference size.
        var panel = Node(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        Picture(panel, Kit + "PanelFrame", Color.White, ImageType.Sliced);
        // Tied to the top edge: centred 36 below it and 50 high, the title covers 11 to 61, clear
        // of the columns that start at 90.
        Label(Node(panel, "Title", new Vector2(0, 1), Vector2.One, new Vector2(0, -36), new Vector2(0, 50)),
            "UI test canvas — Kanvas uji antarmuka", 30, Color.White);

        // Left: a column of buttons.
        var column = Node(panel, "Menu", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -90), new Vector2(300, 250), new Vector2(0, 1));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // Three gaps of 14 take 42 of the column's 250, leaving 208 for the four buttons.
        v.Spacing = 14;
        MenuButton(column, "New Game / Main Baru");
        MenuButton(column, "Continue / Lanjutkan");
        MenuButton(column, "Shop / Toko");
        // Puts a button that cannot be used in the picture beside three that can.
        MenuButton(column, "Settings / Pengaturan").Interactable = false;

        // Middle: slider, toggles, gauges, text.
        var middle = Node(panel, "Middle", new Vector2(0, 1), new Vector2(0, 1), new Vector2(380, -90), new Vector2(420, 560), new Vector2(0, 1));
        // The picture test finds this object by name and changes its text, so the name has to
        // stay. The percentage is plain text, not bound to the slider.
        Label(Node(middle, "VolumeLabel", new Vector2(0, 1), Vector2.One, new Vector2(0, -14), new Vector2(0, 28)),
            "Volume / Volume suara: 65%", 20, Color.White, TextAnchor.MiddleLeft);
        // Also found by name in the picture test. It spans the 420-wide column less 20, so 400.
        var slider = Node(middle, "Slider", new Vector2(0, 1), Vector2.One, new Vector2(0, -52), new Vector2(-20, 20));
        Picture(Node(slider, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Kit + "SliderTrack", new Color(0.35f, 0.38f, 0.42f), ImageType.Sliced);
        var fillArea = Node(slider, "Fill Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = Node(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture(fill, Kit + "SliderTrack", new Color(0.25f, 0.75f, 0.4f), ImageType.Sliced);
        var handleArea = Node(slider, "Handle Slide Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = Node(handleArea, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(36, 16));
        Picture(handle, Kit + "SliderHandle", Color.White);
        var s = slider.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = handle.GameObject.GetComponent<Image>();
        // Set once the fill and handle are assigned, as these are the rectangles the value moves;
        // it agrees with the 65% in the label.
        s.Value = 0.65f;

        var toggles = Node(middle, "Toggles", new Vector2(0, 1), Vector2.One, new Vector2(0, -110), new Vector2(0, 80), new Vector2(0.5f, 1));
        var grid = toggles.GameObject.AddComponent<GridLayoutGroup>();
        // Two cells and a gap make 2 * 205 + 8 = 418, which fits the width of 420; two rows make 2
        // * 36 + 6 = 78 of the 80 in height.
        grid.CellSize = new Vector2(205, 36);
        grid.Spacing = new Vector2(8, 6);
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        // The two languages share a group and one of them starts on; the two options below have no
        // group, so each keeps its own state.
        Check(toggles, "English", group, true);
        Check(toggles, "Bahasa Indonesia", group, false);
        Check(toggles, "Vibration / Getar", null, true);
        Check(toggles, "Subtitles / Teks", null, false);

        var gauges = Node(middle, "Gauges", new Vector2(0, 1), Vector2.One, new Vector2(0, -215), new Vector2(0, 100), new Vector2(0.5f, 1));
        var ring = Node(gauges, "Radial", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90));
        // A faint full circle stays visible where the partial ring over it leaves off.
        Picture(ring, Kit + "Circle", new Color(1, 1, 1, 0.15f));
        var radial = Picture(Fill(ring, "Fill"), Kit + "Circle", new Color(0.95f, 0.7f, 0.2f), ImageType.Filled);
        radial.FillMethod = FillMethod.Radial360;
        // Agrees with the 70% written in the middle, which is separate text and has to be changed
        // along with it.
        radial.FillAmount = 0.7f;
        Label(Fill(ring, "Percent"), "70%", 20, Color.White);
        var bar = Node(gauges, "Bar", new Vector2(0, 0.5f), Vector2.One, new Vector2(60, 0), new Vector2(-140, -70), new Vector2(0, 0.5f));
        Picture(bar, null, new Color(0, 0, 0, 0.5f));
        var barFill = Picture(Fill(bar, "Fill"), null, new Color(0.85f, 0.2f, 0.2f), ImageType.Filled);
        barFill.FillMethod = FillMethod.Horizontal;
        // Goes with the 40 in the bar's label, again by hand.
        barFill.FillAmount = 0.4f;
        Label(Fill(bar, "Label"), "Health / Kesehatan 40", 16, Color.White);

        var paragraph = Node(middle, "Paragraph", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 10), new Vector2(0, 220), new Vector2(0.5f, 0));
        Picture(paragraph, null, new Color(1, 1, 1, 0.06f));
        // Holds a forced line break, lines long enough to need wrapping at this width, and letters
        // outside ASCII.
        Label(paragraph,
            "Find the key card and leave the office before nightfall. Café, naïve, résumé, Łódź.\n" +
            "Temukan kartu akses dan tinggalkan kantor sebelum malam tiba. Simpan permainan di titik simpan!",
            19, new Color(0.92f, 0.94f, 0.97f), TextAnchor.UpperLeft);

        // Right: a scroll list of items (scrolled a little, clipped by the mask) and a grid of icons.
        var scroll = Node(panel, "Scroll View", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -90), new Vector2(380, 300), new Vector2(1, 1));
        Picture(scroll, null, new Color(0, 0, 0, 0.35f));
        var viewport = Fill(scroll, "Viewport");
        // Cuts the list to the viewport; in the draw list this is a clip around the rows.
        viewport.GameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the top, so the content grows downwards when the fitter sets its
        // height.
        var content = Node(viewport, "Content", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4;
        list.Padding = new RectOffset(8, 8, 8, 8);
        // Rows keep their preferred 40 instead of being stretched to share spare height.
        list.ChildForceExpandHeight = false;
        // Ten rows of 40, nine gaps of 4 and 16 of padding make 452, more than the 300 of the
        // viewport, so 152 can be scrolled.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] items = { "Pistol", "Senapan", "Peluru 9 mm", "Kartu akses", "Kotak P3K", "Obeng", "Senter", "Kunci gudang", "Granat", "Baterai" };
        for (int i = 0; i < items.Length; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            // Even rows are a little brighter, which makes stripes.
            Picture(row, null, i % 2 == 0 ? new Color(1, 1, 1, 0.12f) : new Color(1, 1, 1, 0.05f));
            Label(Node(row, "Name", Vector2.Zero, Vector2.One, new Vector2(10, 0), new Vector2(-20, 0)),
                $"{i + 1}. {items[i]}", 20, Color.White, TextAnchor.MiddleLeft);
        }
        var sr = scroll.GameObject.AddComponent<ScrollRect>();
        sr.Content = content;
        sr.Viewport = viewport;
        sr.Horizontal = false;
        // Moves the content up by 30: the top padding of 8 and the first 22 units of row 0 go
        // behind the mask, so a row is cut through its middle.
        content.AnchoredPosition = new Vector2(0, 30);

        var icons = Node(panel, "Icons", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(380, 200), new Vector2(1, 0));
        var ig = icons.GameObject.AddComponent<GridLayoutGroup>();
        // Four icons and three gaps take 4 * 80 + 3 * 12 = 356 of the 380, and a fifth would not
        // fit, so the eight icons form two rows, 172 high.
        ig.CellSize = new Vector2(80, 80);
        ig.Spacing = new Vector2(12, 12);
        ig.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 8; i++) Picture(RectTransform.Create("Icon" + i, icons), "UIItems/Image/Icon/Placeholder", Color.White);

        // Bottom left: a stick.
        var stick = Node(panel, "Stick", Vector2.Zero, Vector2.Zero, new Vector2(170, 150), new Vector2(200, 200));
        Picture(stick, Kit + "StickBase", Color.White);
        // Off the middle by (30, 20), as if pushed. Base and knob are pictures alone, with no
        // component to move them.
        Picture(Node(stick, "Knob", new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, 20), new Vector2(90, 90)), Kit + "StickKnob", Color.White);
        return canvas;
    }
}
