/*
 * Checks the sampled throw path and the sort order of registry entries. GetTrajectory returns the
 * points and also leaves its launch values in the static ProjectileEquation, so GetX, GetY and
 * GetZ answer for the latest call. A test must therefore sample a path before it asks for a
 * coordinate.
 */
using System.Numerics;
using Dravik;
using Engine;

namespace Game.Tests.Data;

public class TrajectoryTests
{
    [Fact]
    public void A_throw_is_sampled_under_the_physics_gravity()
    {
        using var host = new DataHost();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        var points = ProjectileEquation.GetTrajectory(Vector3.Zero, new Vector3(1, 0, 0), 10f, 0.1f);
        // Sampling starts at time 0, so steps of 0.1 up to about 9.9 make 100 points.
        Assert.Equal(100, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(1f, ProjectileEquation.GetX(1f), 5);
        Assert.Equal(-4.905f, ProjectileEquation.GetY(1f), 4);
        Assert.Equal(0f, ProjectileEquation.GetZ(1f));

        Physics.Gravity = new Vector3(5, -2f, 3);
        ProjectileEquation.GetTrajectory(new Vector3(0, 10, 0), Vector3.Zero, 1f, 0.5f);
        // Height after one second is 10 + 0 - 0.5 * 2 * 1 = 9, which also shows that the second
        // call replaced the first launch.
        Assert.Equal(9f, ProjectileEquation.GetY(1f), 5);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(5f, 0f)]
    [InlineData(5f, -0.1f)]
    public void Empty_paths(float tMax, float tStep)
    {
        using var host = new DataHost();
        Assert.Empty(ProjectileEquation.GetTrajectory(Vector3.One, Vector3.One, tMax, tStep));
    }

    /// <summary>
    /// Adding a tiny step to a float can leave it unchanged: 1e-7 is lost once the time reaches 2,
    /// and 1 is lost at 16777216. A loop that waits only for tMax would then never end.
    /// </summary>
    [Theory]
    [InlineData(1f, 1e-9f)]
    [InlineData(10f, 1e-7f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    [InlineData(float.MaxValue, 1f)]
    [InlineData(5f, float.NaN)]
    [InlineData(float.NaN, 0.1f)]
    public void A_path_whose_time_stops_growing_still_ends(float tMax, float tStep)
    {
        using var host = new DataHost();
        var points = ProjectileEquation.GetTrajectory(Vector3.Zero, new Vector3(1, 0, 0), tMax, tStep);
        Assert.InRange(points.Count, 0, ProjectileEquation.MaxPoints);
        // Every point lies further along than the one before: time never stood still.
        for (int i = 1; i < points.Count; i++) Assert.True(points[i].X > points[i - 1].X, $"point {i} did not move on");
    }

    [Fact]
    public void Registry_entries_sort_by_identifier()
    {
        PlayerPositionVector E(string id) => new(id, null, PositionOnVector.Front, false, 0);
        var list = new List<PlayerPositionVector> { E("Zombie.010"), E("MainPlayer.001"), E("Zombie.002"), E("SupportCharacter.001") };
        list.Sort(new SortingID());
        Assert.Equal(new[] { "MainPlayer.001", "SupportCharacter.001", "Zombie.002", "Zombie.010" }, list.Select(e => e.PlayerID));
        Assert.Equal(0, new SortingID().Compare(list[0], list[0]));
    }
}
