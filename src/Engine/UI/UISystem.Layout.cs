namespace Engine.UI;

public sealed partial class UISystem
{
    private bool _inLayout;
    private readonly List<(int Depth, ContentSizeFitter F)> _fitters = new();
    private readonly List<(int Depth, LayoutGroup G)> _groups = new();

    /// <summary>True when a rectangle, text or layout setting changed since the last layout pass.</summary>
    public bool LayoutDirty { get; private set; }

    internal void MarkLayoutDirty()
    {
        if (!_inLayout) LayoutDirty = true;
    }

    /// <summary>
    /// Lays out every live content fitter and layout group: fitters first (deepest first; preferred
    /// sizes do not depend on positions), then groups from the outside in, twice, so wrapped text
    /// whose width a group sets is measured at that width.
    /// </summary>
    public void RunLayout()
    {
        if (_inLayout) return;
        _inLayout = true;
        try
        {
            LayoutDirty = false;
            var fitters = _fitters;
            var groups = _groups;
            fitters.Clear();
            groups.Clear();
            foreach (var f in Engine.Live<ContentSizeFitter>().Items) fitters.Add((Depth(f.Transform), f));
            foreach (var g in Engine.Live<LayoutGroup>().Items) groups.Add((Depth(g.Transform), g));
            if (fitters.Count == 0 && groups.Count == 0) return;
            fitters.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            groups.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (var (_, f) in fitters) f.Fit();
                foreach (var (_, g) in groups) g.Arrange();
            }
        }
        finally
        {
            _inLayout = false;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
