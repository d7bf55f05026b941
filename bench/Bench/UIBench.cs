/*
 * Measures what a UI frame costs on a headless engine, then what one raycast into the same canvas
 * costs, and prints the averages through EngineBench. Run registers a scene whose builder is
 * Build, loads it, and drives it with the local function Step, which sets the inputs, steps the
 * host and builds the draw list. Build returns the text that Step rewrites, so the scene has to be
 * loaded before the first Step. Warm-up, timed frames and raycasts run in that order on one scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// UI cost on a HUD-sized canvas: a 10x10 grid of item cells (image and count text), a fitted list of
/// 50 rows in a scroll view, a stick and buttons; two pointers (one dragging, one tapping), one count
/// text changed every frame so the layout pass runs each frame.
/// </summary>
public static class UIBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-ui-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        var engine = host.Engine;
        Text? counter = null;
        // The builder's result lands in counter, which Step dereferences without a check.
        engine.Scenes.Register("Bench", _ => counter = Build());
        engine.Scenes.LoadScene("Bench");
        var ui = engine.System<UISystem>();
        int frame = 0;
        // Made once: the bench's own strings are not the UI's allocation.
        var counts = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
        void Step()
        {
            frame++;
            // frame is raised first, so the texts run "1" to "99", then "0" at frame 100; two
            // frames in a row never show the same value.
            counter!.Value = counts[frame % 100];
            // x climbs from 200 to 259 and jumps back, so the held pointer moves on each frame.
            engine.Input.SetPointer(1, new Vector2(200 + frame % 60, 200), true);
            // Down on even frames and up on odd ones, so a press or a release falls on each frame.
            engine.Input.SetPointer(2, new Vector2(1100, 150), frame % 2 == 0);
            host.Step();
            ui.BuildDrawList();
        }
        // 300 steps go three times through the 100 count texts, so each has been shown before
        // measuring.
        for (int i = 0; i < 300; i++) Step(); // warm up
        const int frames = 2000;
        // The stopwatch is made first: its own 40 B are not the frame's.
        var sw = new Stopwatch();
        // Counts this thread's allocations only; work the engine did on other threads would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        EngineBench.Print("ui_frame_hud_400_graphics_2_pointers_with_draw_list", sw.Elapsed.TotalMilliseconds / frames, "ms");
        EngineBench.Print("ui_bytes_allocated_per_frame", (after - before) / (double)frames, "B");

        sw.Restart();
        for (int i = 0; i < frames; i++) ui.Raycast(new Vector2(640, 360));
        sw.Stop();
        // Total milliseconds times 1000 over the calls: 4 ms for 2000 calls prints 2 us.
        EngineBench.Print("ui_raycast", sw.Elapsed.TotalMilliseconds * 1000 / frames, "us");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Sets both anchors to one point, so callers give a single anchor, an offset and a size.
    /// </summary>
    private static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    private static Text Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<CanvasScaler>();
        root.GameObject.AddComponent<Canvas>();
        var grid = Node(root, "Grid", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 600));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Ten cells and nine gaps take 10 * 56 + 9 * 4 = 596 of the grid's 600; an eleventh would
        // need 656.
        g.CellSize = new Vector2(56, 56);
        g.Spacing = new Vector2(4, 4);
        Text? first = null;
        for (int i = 0; i < 100; i++)
        {
            var cell = RectTransform.Create("Cell", grid);
            cell.GameObject.AddComponent<Image>();
            cell.GameObject.AddComponent<Button>();
            var count = Node(cell, "Count", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(40, 20));
            var t = count.GameObject.AddComponent<Text>();
            t.Value = "12";
            t.FontSize = 14;
            first ??= t;
        }
        var view = Node(root, "Scroll", new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(300, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        // The height starts at 0 because the fitter below sets it from the rows: 50 * 30 = 1500
        // before any spacing, against the view's 400.
        var content = Node(view, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 0));
        // Matches the anchor, so that edge stays put as the fitted height changes.
        content.Pivot = new Vector2(0.5f, 1);
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 50; i++)
        {
            var row = RectTransform.Create("Row", content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            row.GameObject.AddComponent<Image>();
            var label = Node(row, "Label", new Vector2(0.5f), Vector2.Zero, new Vector2(280, 28));
            label.GameObject.AddComponent<Text>().Value = "Row " + i.ToString(CultureInfo.InvariantCulture);
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var stick = Node(root, "Stick", Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        stick.GameObject.AddComponent<Image>();
        stick.GameObject.AddComponent<Slider>();
        var fire = Node(root, "Fire", new Vector2(1, 0), new Vector2(-180, 150), new Vector2(120, 120));
        fire.GameObject.AddComponent<Image>();
        fire.GameObject.AddComponent<Button>();
        return first!;
    }
}
