using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>The bake's grid stays within its column budget whatever size the level's geometry has.</summary>
public class GridBoundTests
{
    private static NavSolid Slab(Vector3 scale, Vector3 at) =>
        new(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), new Vector3(-0.5f), new Vector3(0.5f), walkable: true);

    [Theory]
    // Long thin strips: within the budget by area, far past it along their length.
    [InlineData(1e12f, 0.2f, 16f)]
    [InlineData(1e30f, 0.2f, 16f)]
    [InlineData(16f, 0.2f, 3e38f)]
    // A huge square: coarser cells by area.
    [InlineData(1e38f, 0.2f, 1e38f)]
    public void Geometry_of_any_finite_size_bakes_within_the_column_budget(float x, float y, float z)
    {
        var solids = new List<NavSolid> { Slab(new Vector3(24, 0.2f, 16), new Vector3(0, -0.1f, 0)), Slab(new Vector3(x, y, z), new Vector3(0, 3.7f, 0)) };
        var grid = NavMeshBuilder.BuildStatic(solids, NavBakeSettings.Default);
        Assert.InRange((long)grid.Width * grid.Depth, 1, NavMeshBuilder.MaxColumns);
        Assert.True(float.IsFinite(grid.Cell), $"cell {grid.Cell}");
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Geometry_scaled_past_a_float_is_left_out_of_the_bake(float scale)
    {
        var floor = Slab(new Vector3(24, 0.2f, 16), new Vector3(0, -0.1f, 0));
        var solids = new List<NavSolid> { floor, Slab(new Vector3(scale, 0.2f, 16), new Vector3(0, 1f, 0)) };
        var grid = NavMeshBuilder.BuildStatic(solids, NavBakeSettings.Default);
        var alone = NavMeshBuilder.BuildStatic(new List<NavSolid> { floor }, NavBakeSettings.Default);
        Assert.Equal((alone.Cell, alone.Width, alone.Depth, alone.SpanY.Length), (grid.Cell, grid.Width, grid.Depth, grid.SpanY.Length));
    }
}
