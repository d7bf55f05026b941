/*
 * Checks the sizes and places that layout groups, grids and fitters give their children. Each test
 * takes an engine and a canvas root from Setup, fills a container through Child or UIKit, and
 * compares the outcome through FromTopLeft or Size. Those reads bring a pending layout up to date
 * themselves, so most assertions follow a change with no frame in between. The numbers hold at a
 * canvas scale of 1, where a screen pixel equals a canvas unit.
 */
using System.Numerics;
using Engine.UI;
using UIRect = Engine.UI.Rect;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it, which each test does with a using
    /// declaration right after the call.
    /// </summary>
    private static (TestEngine T, RectTransform Root) Setup()
    {
        var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        return (t, (RectTransform)canvas.Transform);
    }

    /// <summary>
    /// A negative argument means that no value is given. If all three are negative no LayoutElement
    /// is added; otherwise the negative ones are passed on to it as they are.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, Vector2? size = null)
    {
        var rt = RectTransform.Create(name, parent);
        if (size is { } s) rt.SizeDelta = s;
        if (prefW >= 0 || prefH >= 0 || flexW >= 0)
        {
            var le = rt.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = prefW;
            le.PreferredHeight = prefH;
            le.FlexibleWidth = flexW;
        }
        return rt;
    }

    /// <summary>Rectangle in the parent's space measured from its top-left corner (x right, y down), as layouts count.</summary>
    private static (float X, float Y, float W, float H) FromTopLeft(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        var p = UIKit.Bounds(parent);
        var c = UIKit.Bounds(child);
        // Bounds has y pointing up, so the distance down from the parent's top is the difference
        // of the two upper edges.
        return (c.X - p.X, p.YMax - c.YMax, c.Width, c.Height);
    }

    [Fact]
    public void Horizontal_group_shares_the_surplus_by_flexible_size_and_aligns_across()
    {
        var (t, root) = Setup();
        using var _ = t;
        var row = UIKit.Rect(root, "Row", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(10, 10, 5, 5);
        h.Spacing = 20;
        // With forced expansion off, the surplus goes only to children with a flexible size of
        // their own, so A stays at its preferred 100.
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Child(row, "A", prefW: 100, prefH: 40);
        var b = Child(row, "B", prefW: 50, prefH: 60, flexW: 1);
        var c = Child(row, "C", prefW: 50, prefH: 20, flexW: 3);
        var ignored = Child(row, "Ignored", size: new Vector2(33, 33));
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        // Inner width 480, preferred 100+50+50+2*20 = 240: the surplus 240 goes 1:3 to B and C.
        Assert.Equal((10f, 30f, 100f, 40f), FromTopLeft(a));
        Assert.Equal((130f, 20f, 110f, 60f), FromTopLeft(b));
        Assert.Equal((260f, 40f, 230f, 20f), FromTopLeft(c));
        Assert.Equal(new Vector2(33, 33), ignored.Size);
        // Axis 0 is the width, the sum of the children, gaps and paddings; axis 1 is the height,
        // where only the tallest child counts. Ignored adds nothing to either, not even a gap.
        Assert.Equal(10 + 100 + 20 + 50 + 20 + 50 + 10, h.PreferredSize(0));
        Assert.Equal(5 + 60 + 5, h.PreferredSize(1));
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_and_a_fitter_sizes_the_list_in_the_same_frame()
    {
        var (t, root) = Setup();
        using var _ = t;
        // Anchor and pivot are both the top-left corner, so a change of height moves only the
        // lower edge. The height of 10 is merely a start that the fitter replaces.
        var list = UIKit.Rect(root, "List", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10), new Vector2(0, 1));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // This frame settles the empty list, so the rows added next must make a finished layout
        // dirty again.
        t.Host.RunFrames(1);

        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(Child(list, "Line" + i, prefH: i == 1 ? 45 : 22));
        // Read at once, without a frame in between: the pass runs on read.
        Assert.Equal(22 + 45 + 22 + 2 * 5, list.Size.Y);
        // Each row starts where the last one ended plus the 5 px gap: 22 + 5 = 27, then 27 + 45 +
        // 5 = 77.
        Assert.Equal((0f, 0f, 300f, 22f), FromTopLeft(rows[0]));
        Assert.Equal((0f, 27f, 300f, 45f), FromTopLeft(rows[1]));
        Assert.Equal((0f, 77f, 300f, 22f), FromTopLeft(rows[2]));
        // The list grows downwards from its top-left pivot.
        Assert.Equal(720, UIKit.Bounds(list).YMax, 3);

        // An inactive row gives up both its height and its gap, again without a frame. For the
        // destroyed row below, a frame is run before the read; the one row left has no gap, hence
        // 22.
        rows[1].GameObject.SetActive(false);
        Assert.Equal(22 + 22 + 5, list.Size.Y);
        EngineObject.Destroy(rows[0].GameObject);
        t.Host.RunFrames(1);
        Assert.Equal(22, list.Size.Y);
    }

    /// <summary>
    /// After the corner and axis come the column and row expected for Cell0, Cell1 and Cell3. From
    /// the lower right, a row of three fills leftwards: Cell0 in column 2, Cell1 in column 1, and
    /// Cell3 starts the row above at column 2.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, Axis.Horizontal, 0, 0, 1, 0, 0, 1)]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, 0, 0, 0, 1, 1, 1)]
    [InlineData(GridCorner.LowerRight, Axis.Horizontal, 2, 1, 1, 1, 2, 0)]
    public void Grid_places_cells_from_the_start_corner_along_the_start_axis(GridCorner corner, Axis axis,
        int col0, int row0, int col1, int row1, int col3, int row3)
    {
        var (t, root) = Setup();
        using var _ = t;
        var area = UIKit.Rect(root, "Grid", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(350, 200));
        var g = area.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 20);
        g.Padding = new RectOffset(5, 5, 5, 5);
        g.StartCorner = corner;
        g.StartAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => Child(area, "Cell" + i)).ToList();
        if (axis == Axis.Vertical)
        {
            // The inner height of 190 has room for three rows, (190 + 20) / 70, so the count is
            // fixed at two to make Cell2 begin the second column.
            g.Constraint = GridConstraint.FixedRowCount;
            g.ConstraintCount = 2;
        }

        // Flexible: (340 + 10) / 110 = 3 columns, 2 rows; fixed rows: 2 rows, 3 columns.
        (int, int) Cell(RectTransform rt)
        {
            // Takes off the 5 px padding and divides by cell plus gap, 110 across and 70 down: a
            // cell at (225, 75) is column 2, row 1.
            var (x, y, w, h) = FromTopLeft(rt);
            Assert.Equal((100f, 50f), (w, h));
            return ((int)MathF.Round((x - 5) / 110), (int)MathF.Round((y - 5) / 70));
        }
        Assert.Equal((col0, row0), Cell(cells[0]));
        Assert.Equal((col1, row1), Cell(cells[1]));
        Assert.Equal((col3, row3), Cell(cells[3]));
        Assert.Equal(5 + 50 + 20 + 50 + 5, g.PreferredSize(1));
    }

    [Fact]
    public void A_fitter_sizes_a_text_to_its_words_and_a_layout_element_overrides_it()
    {
        var (t, root) = Setup();
        using var _ = t;
        var label = UIKit.Rect(root, "Label", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "Permainan Baru";
        text.FontSize = 20;
        // Without wrapping, the text's preferred width is that of its whole line, whatever the
        // label's initial 10 px.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var font = text.ResolvedFont;
        Assert.Equal(MathF.Ceiling(TextLayout.LineWidth(font, 20, "Permainan Baru")), label.Size.X);
        Assert.Equal(MathF.Ceiling(font.Ascent(20) + font.DescentDepth(20)), label.Size.Y);

        text.Value = "Permainan Baru\nLanjutkan";
        // A further line adds one line height; ascent and descent count once for the whole block.
        // The sum is rounded up as a whole, not line by line.
        Assert.Equal(MathF.Ceiling(font.LineHeight(20) + font.Ascent(20) + font.DescentDepth(20)), label.Size.Y);

        // Only the width is set here, and it wins over the width the text asks for on the same
        // object.
        label.GameObject.AddComponent<LayoutElement>().PreferredWidth = 64;
        Assert.Equal(64, label.Size.X);
    }
}
