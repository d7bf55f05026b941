/*
 * Checks the regions and portals that a bake makes from its grid of cells, and the paths that run
 * over them. Both tests load the same yard of turned boxes and read the baked data from the
 * NavigationSystem. One compares the regions with the grid cell by cell and follows the portals in
 * both directions; the other samples random paths and looks up points along them on the mesh.
 * Fixed seeds keep the layout and the queries the same from run to run.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>The regions a bake merges from the grid: what paths are built on.</summary>
public class RegionTests
{
    /// <summary>A 24 m floor with turned boxes (slanted edges), a raised deck with a ramp-free step, and a pen.</summary>
    private static void BuildTurnedYard()
    {
        var w = new NavWorld();
        w.Floor(0f, 24f);
        var rng = new Rng(3);
        for (int i = 0; i < 12; i++)
        {
            // The corners given here matter little, as position, scale and rotation are replaced
            // below. A centre at 0.75 with a height of 1.5 rests the box on the floor.
            var box = w.Box(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1.5f, 0.5f));
            box.Transform.Position = new Vector3(rng.Range(-10f, 10f), 0.75f, rng.Range(-10f, 10f));
            box.Transform.LocalScale = new Vector3(rng.Range(1f, 5f), 1.5f, rng.Range(0.4f, 1.5f));
            box.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 180f), 0);
        }
        w.Box(new Vector3(-11, 0, -11), new Vector3(-7, 1.2f, -7), "Deck");
    }

    /// <summary>
    /// A span holds one region index, so it cannot be counted twice. Coverage is then proved by
    /// counting: if the cells found inside a region equal its width times its depth, it has no
    /// holes.
    /// </summary>
    [Fact]
    public void Regions_cover_each_walkable_cell_once_and_portals_join_both_sides_on_their_shared_edge()
    {
        using var t = new TestEngine();
        t.LoadEmpty(BuildTurnedYard);
        var data = t.Engine.System<NavigationSystem>().Data;
        var g = data.Grid;
        var cells = new int[data.Rects.Length];
        for (int s = 0; s < g.SpanY.Length; s++)
        {
            int r = g.SpanRect[s];
            if (!g.Walkable[s])
            {
                Assert.Equal(-1, r);
                continue;
            }
            Assert.True(r >= 0, $"walkable span {s} has no region");
            int c = g.SpanColumn[s];
            // The column index runs along x first: with a width of 10, column 23 is x = 3, z = 2.
            var centre = new Vector3(g.CenterX(c % g.Width), g.SpanY[s], g.CenterZ(c / g.Width));
            Assert.True(data.Rects[r].ContainsXZ(centre) && MathF.Abs(data.Rects[r].Y - centre.Y) < 0.01f, $"span {s} outside region {r}");
            cells[r]++;
        }
        for (int r = 0; r < data.Rects.Length; r++)
        {
            var rect = data.Rects[r];
            // Rounded, because a float division may come out just under a whole number and a cast
            // alone would drop a cell.
            int w = (int)MathF.Round((rect.MaxX - rect.MinX) / g.Cell), h = (int)MathF.Round((rect.MaxZ - rect.MinZ) / g.Cell);
            Assert.Equal(w * h, cells[r]); // full: no other region's cell and no hole inside
            Assert.InRange(Math.Max(w, h), 1, 40);
            for (int i = 0; i < rect.PortalCount; i++)
            {
                var p = data.Portals[rect.FirstPortal + i];
                var other = data.Rects[p.To];
                Assert.True(OnBoundary(rect, p.A) && OnBoundary(rect, p.B) && OnBoundary(other, p.A) && OnBoundary(other, p.B),
                    $"portal {r}->{p.To} is not on both edges");
                bool back = false;
                // Asks for some portal leading back to this region, not for one with the same end
                // points.
                for (int k = 0; k < other.PortalCount; k++) back |= data.Portals[other.FirstPortal + k].To == r;
                Assert.True(back, $"portal {r}->{p.To} has no way back");
            }
        }
    }

    [Fact]
    public void Paths_among_turned_boxes_stay_on_the_mesh()
    {
        using var t = new TestEngine();
        t.LoadEmpty(BuildTurnedYard);
        var data = t.Engine.System<NavigationSystem>().Data;
        var rng = new Rng(9);
        var path = new NavMeshPath();
        int complete = 0;
        for (int i = 0; i < 40; i++)
        {
            var from = new Vector3(rng.Range(-11f, 11f), 0, rng.Range(-11f, 11f));
            var to = new Vector3(rng.Range(-11f, 11f), 0, rng.Range(-11f, 11f));
            // A point inside a box has no mesh within 0.5 m and is skipped. The deck's top, 1.2 m
            // up, is out of reach as well.
            if (!NavMesh.SamplePosition(from, out var a, 0.5f, NavMesh.AllAreas) || !NavMesh.SamplePosition(to, out var b, 0.5f, NavMesh.AllAreas))
                continue;
            Assert.True(NavMesh.CalculatePath(a.Position, b.Position, NavMesh.AllAreas, path));
            if (path.Status == NavMeshPathStatus.Complete) complete++;
            var c = path.Corners;
            float straight = Vector3.Distance(c[0], c[^1]);
            Assert.True(path.Length >= straight - 1e-3f, "a path is never shorter than the straight line");
            for (int k = 1; k < c.Length; k++)
                for (float s = 0; s <= 1f; s += 0.01f)
                {
                    var p = Vector3.Lerp(c[k - 1], c[k], s);
                    // Corners sit on the mesh's edge, where the region boundary is: allow rounding.
                    Assert.True(data.Nearest(p, 0.01f, -1, out _, out _), $"path {i} leaves the mesh at {p}");
                }
        }
        // Without this floor on the count, a bake that made most samples skip or end early would
        // still pass.
        Assert.True(complete >= 20, $"{complete} complete paths");
    }

    /// <summary>
    /// The point's Y holds the world's z. Being near one edge's line is not enough, since that line
    /// runs on past the rectangle, so the point must also lie within the rectangle, give or take 1
    /// mm.
    /// </summary>
    private static bool OnBoundary(NavRect r, Vector2 p) =>
        p.X >= r.MinX - 1e-3f && p.X <= r.MaxX + 1e-3f && p.Y >= r.MinZ - 1e-3f && p.Y <= r.MaxZ + 1e-3f &&
        (MathF.Abs(p.X - r.MinX) < 1e-3f || MathF.Abs(p.X - r.MaxX) < 1e-3f || MathF.Abs(p.Y - r.MinZ) < 1e-3f || MathF.Abs(p.Y - r.MaxZ) < 1e-3f);
}
