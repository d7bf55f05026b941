using System.Numerics;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The lights a small draw shades per pixel: the strongest few, the rest summed into its ambient light.</summary>
public class LightBudgetTests
{
    private static GpuLight Lamp(float x, float brightness = 1f, int type = 1) => new()
    {
        Type = type,
        Position = new Vector3(x, 3f, 0f),
        Direction = -Vector3.UnitY,
        Color = new Vector3(brightness),
        Range = 9f,
        Cone = new Vector2(0.9f, 0.95f),
    };

    [Fact]
    public void A_small_draw_keeps_the_strongest_lamps_and_its_spot_light_and_sums_the_rest()
    {
        // A sun, six lamps at growing distances (the third dim) and the flashlight's spot, far and faint.
        var lights = new[] { new GpuLight { Type = 0, Color = Vector3.One }, Lamp(0.5f), Lamp(1f), Lamp(1.5f, 0.1f), Lamp(2f), Lamp(3f), Lamp(4f), Lamp(6f, 0.2f, type: 2) };
        var selected = new[] { 0, 1, 2, 3, 4, 5, 6, 7 };
        int points = 6, spots = 1;
        var centre = new Vector3(0f, 1f, 0f);

        var folded = new LightBudget().Apply(lights, selected, directional: 1, ref points, ref spots, centre, radius: 0.9f);

        Assert.Equal((3, 1), (points, spots));
        Assert.Equal(new[] { 0, 1, 2, 4, 7 }, selected[..5]);
        var expected = (lights[3].Color * LightBudget.Attenuation(lights[3], centre) + lights[5].Color * LightBudget.Attenuation(lights[5], centre)
            + lights[6].Color * LightBudget.Attenuation(lights[6], centre)) * LightBudget.FoldedFacing;
        Assert.True(Vector3.Distance(expected, folded) < 1e-5f, $"folded {folded}, expected {expected}");
    }

    [Theory]
    [InlineData(6, 0.9f)] // a wide draw's lamps make pools of their own
    [InlineData(4, 0.5f)] // within the budget
    public void Wide_draws_and_draws_within_the_budget_keep_every_light(int lamps, float radius)
    {
        var lights = Enumerable.Range(0, lamps).Select(i => Lamp(i)).ToArray();
        var selected = Enumerable.Range(0, lamps).ToArray();
        int points = lamps, spots = 0;

        var folded = new LightBudget().Apply(lights, selected, directional: 0, ref points, ref spots, Vector3.Zero, radius: lamps > 4 ? LightBudget.BudgetRadius + radius : radius);

        Assert.Equal(Vector3.Zero, folded);
        Assert.Equal((lamps, 0), (points, spots));
        Assert.Equal(Enumerable.Range(0, lamps), selected);
    }
}
