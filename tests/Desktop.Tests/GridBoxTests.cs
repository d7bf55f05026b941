using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public class GridBoxTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(20, 1, 10)]
    [InlineData(3, 2, 7)]
    public void A_grid_box_is_the_plain_box_cut_finer(int sx, int sy, int sz)
    {
        var plain = PrimitiveMeshes.Get(PrimitiveShape.Box)!;
        var grid = SceneRenderer.BuildGridBox(sx, sy, sz);

        Assert.Equal(2 * 2 * (sx * sy + sy * sz + sx * sz), grid.Triangles.Length / 3);
        Assert.Equal(plain.Bounds(), grid.Bounds());
        // Every corner of the plain box is a grid vertex with the same normal and texture coordinate,
        // so the grid draws the same faces with the same texture.
        for (int i = 0; i < plain.Vertices.Length; i++)
        {
            bool found = false;
            for (int g = 0; g < grid.Vertices.Length; g++)
                found |= grid.Vertices[g] == plain.Vertices[i] && grid.Normals[g] == plain.Normals[i] && grid.Uv[g] == plain.Uv[i];
            Assert.True(found, $"corner {plain.Vertices[i]} facing {plain.Normals[i]}");
        }
        // Each triangle faces out along its vertices' normal (culling keeps the outside).
        for (int t = 0; t < grid.Triangles.Length; t += 3)
        {
            var a = grid.Vertices[grid.Triangles[t]];
            var face = Vector3.Cross(grid.Vertices[grid.Triangles[t + 1]] - a, grid.Vertices[grid.Triangles[t + 2]] - a);
            Assert.True(Vector3.Dot(face, grid.Normals[grid.Triangles[t]]) > 0f);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(24, 14)]
    public void A_grid_plane_is_the_plain_plane_cut_finer(int sx, int sz)
    {
        var plain = PrimitiveMeshes.Get(PrimitiveShape.Plane)!;
        var grid = SceneRenderer.BuildGridPlane(sx, sz);

        Assert.Equal(2 * sx * sz, grid.Triangles.Length / 3);
        Assert.Equal(plain.Bounds(), grid.Bounds());
        for (int i = 0; i < plain.Vertices.Length; i++)
        {
            bool found = false;
            for (int g = 0; g < grid.Vertices.Length; g++)
                found |= grid.Vertices[g] == plain.Vertices[i] && grid.Normals[g] == plain.Normals[i] && grid.Uv[g] == plain.Uv[i];
            Assert.True(found, $"corner {plain.Vertices[i]}");
        }
        // Wound as the plain plane's triangles, so culling keeps the same side.
        var plainFace = Vector3.Cross(plain.Vertices[plain.Triangles[1]] - plain.Vertices[plain.Triangles[0]],
            plain.Vertices[plain.Triangles[2]] - plain.Vertices[plain.Triangles[0]]);
        for (int t = 0; t < grid.Triangles.Length; t += 3)
        {
            var a = grid.Vertices[grid.Triangles[t]];
            var face = Vector3.Cross(grid.Vertices[grid.Triangles[t + 1]] - a, grid.Vertices[grid.Triangles[t + 2]] - a);
            Assert.True(Vector3.Dot(face, plainFace) > 0f);
        }
    }
}
