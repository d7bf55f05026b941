/*
 * Covers the manager's helpers for scene paths, character numbers, templates, noises and the
 * soundtrack. Each test calls them on a GameSceneHost of its own. Paths, numbers and templates
 * answer at once, while noises and tracks end by time, so those tests run the host between calls
 * and their seconds add up.
 */
using System.Numerics;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class PathAndNoiseTests
{
    /// <summary>
    /// Only the outer spaces are cut from the text. The inner ones around ALL_DOORS stay in it but
    /// are ignored in the search, so the door is still found, while the empty part in // finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("  Floor1_Lobby/ ALL_DOORS /ElevatorDoor  ", "Floor1_Lobby/ ALL_DOORS /ElevatorDoor", "ElevatorDoor")]
    [InlineData("Floor1_Lobby//ALL_DOORS", "Floor1_Lobby//ALL_DOORS", null)]
    [InlineData("Nowhere/ALL_DOORS", "Nowhere/ALL_DOORS", null)]
    [InlineData("   ", "", null)]
    public void Scene_paths_are_trimmed_and_resolved_part_by_part(string link, string trimmed, string? expected)
    {
        using var g = new GameSceneHost();
        string? text = link;
        // With true the text is resolved to a node and handed back trimmed through the ref; with
        // false, as in the next test, the path is written from a given node.
        var node = g.Manager.GetSetLinktToObjet(true, ref text, null, false);
        Assert.Equal(trimmed, text);
        Assert.Equal(expected, node?.Name);
    }

    [Fact]
    public void An_inactive_first_name_resolves_only_as_a_floor_and_paths_are_produced_from_the_top()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // Only the current floor (the lobby) is active once play has begun.
        var floor = m.GameFloors.Single(f => f.FloorStrName == "Floor3_Upper").SceneFloor!.GameObject;
        floor.SetActive(false);
        Assert.Null(m.ResolvePath("Floor3_Upper/ALL_DOORS"));
        // The flag is needed for the first name only: ALL_DOORS is found although it lies under an
        // inactive floor.
        Assert.NotNull(m.ResolvePath("Floor3_Upper/ALL_DOORS", isFindGfloor: true));

        string? path = null;
        var door = GameObject.Find("Floor1_Lobby")!.Transform.Find("ALL_DOORS/ElevatorDoor")!;
        var top = m.GetSetLinktToObjet(false, ref path, door, false);
        Assert.Equal("Floor1_Lobby/ALL_DOORS/ElevatorDoor", path);
        Assert.Equal("Floor1_Lobby", top!.Name);
        // The ref still holds the door's path and must be overwritten. A node without a parent is
        // its own top, and its name is the whole path.
        top = m.GetSetLinktToObjet(false, ref path, floor.Transform, false);
        Assert.Equal(("Floor3_Upper", "Floor3_Upper"), (path, top!.Name));
    }

    /// <summary>
    /// In the first row 003 is the gap between 002 and 004. In the last, neither Zombie.1 nor the
    /// other role's 002 takes the number, so Zombie.002 is free.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Zombie.001", "Zombie.002", "Zombie.004" }, "Zombie.003")]
    [InlineData(new[] { "Zombie.002" }, "Zombie.001")]
    [InlineData(new string[0], "Zombie.001")]
    [InlineData(new[] { "Zombie.001", "Zombie.1", "SupportCharacter.002" }, "Zombie.002")]
    public void Character_numbers_take_the_smallest_free_one_of_the_role(string[] ids, string expected)
    {
        using var g = new GameSceneHost();
        foreach (var id in ids)
        {
            var body = new GameObject(id).AddComponent<Player_RagdollManager>();
            body.myRole = id.StartsWith("Zombie", StringComparison.Ordinal) ? CharacterRole.Zombie : CharacterRole.SupportCharacter;
            g.Manager.AllPlayer.Add(new PlayerPositionVector(id, body, PositionOnVector.Front, false, 0));
        }
        Assert.Equal(expected, g.Manager.MakeAutoNumber(3, CharacterRole.Zombie));
    }

    [Fact]
    public void A_template_is_copied_as_a_display_element_at_x_and_z_and_a_missing_one_is_logged()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var copy = m.LoadGameObject("UIItems/Map/LABEL", m.MainCanvas!.Transform, new Vector3(10, 20, 30), Vector3.Zero, "Mark", true)!;
        // The element's x comes from x and its y from z: (10, 20, 30) lands at (10, 30), and the
        // 20 is dropped.
        Assert.Equal(new Vector2(10, 30), ((Engine.UI.RectTransform)copy.Transform).AnchoredPosition);
        Assert.Equal("Mark", copy.Name);
        // A missing template gives null and a log entry, not an exception; the next line pins the
        // exact wording of that entry.
        Assert.Null(m.LoadGameObject("ItemPrefab/Nothing", null, Vector3.Zero, Vector3.Zero, null, false));
        Assert.True(g.Engine.Log.Contains("Prefab: 'ItemPrefab/Nothing' TIDAK ADA / SALAH PATH !!"));
    }

    [Fact]
    public void A_short_noise_lasts_a_second_and_a_continuous_one_keeps_the_first_start()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.SomeOneMakeSound(Vector3.Zero, 9f, false, 5f);
        Assert.False(m.isSoundNoiseExist); // the zero vector is no noise

        // Asked for 0.1 s, the noise is still there at 0.9 s and gone at 1.15 s, so a short time
        // is raised to one second.
        m.SomeOneMakeSound(new Vector3(1, 0, 1), 4f, false, 0.1f);
        g.Host.RunSeconds(0.9f);
        Assert.True(m.isSoundNoiseExist);
        g.Host.RunSeconds(0.25f);
        Assert.False(m.isSoundNoiseExist);
        Assert.Equal((0f, Vector3.Zero), (m.SoundRadius, m.SoundPosition));

        m.SomeOneMakeSound(new Vector3(1, 0, 1), 4f, false, 2f);
        g.Host.RunSeconds(1.5f);
        // A continuous report moves the noise and changes its radius but leaves the timer alone.
        // The first report ends it at 2 s, so it is gone at 2.2 s; a restart here would have kept
        // it until 3.5 s.
        m.SomeOneMakeSound(new Vector3(2, 0, 2), 6f, true, 2f);
        Assert.Equal((6f, new Vector3(2, 0, 2)), (m.SoundRadius, m.SoundPosition));
        g.Host.RunSeconds(0.7f);
        Assert.False(m.isSoundNoiseExist); // timed from the first report

        m.SomeOneMakeSound(new Vector3(1, 0, 1), 4f, false, 2f);
        g.Host.RunSeconds(1.5f);
        // The same timing without the continuous flag: the timer starts again at 1.5 s, so the
        // noise is still there at 2.7 s, past the first one's end at 2 s.
        m.SomeOneMakeSound(new Vector3(3, 0, 3), 4f, false, 2f);
        g.Host.RunSeconds(1.2f);
        Assert.True(m.isSoundNoiseExist); // a new noise restarts the timer
    }

    [Fact]
    public void A_soundtrack_replaces_the_one_that_plays_and_stopping_twice_is_harmless()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        // Stopping with no track playing must do no harm either.
        m.PlayingOSTMusic(false, null);
        m.PlayingOSTMusic(true, "WarOfZombie");
        // Held from here on, because the holder may be destroyed by the end and could not be
        // looked up then.
        var holder = GameObject.Find("AUDIO_OBJECT")!;
        Assert.Equal("WarOfZombie", m.OSTPlayMusic);
        m.PlayingOSTMusic(true, "ReadyToAction");
        g.Host.Step();
        Assert.Equal("ReadyToAction", m.OSTPlayMusic);
        Assert.NotNull(holder.Transform.Find("ReadyToAction"));
        m.PlayingOSTMusic(false, null);
        m.PlayingOSTMusic(false, null);
        Assert.Equal("", m.OSTPlayMusic);
        // Both ended tracks stay for RemovalDelay before they go; the extra half second gives the
        // removal time to finish.
        g.Host.RunSeconds(Dravik.Manager.AudioEventBehaviour.RemovalDelay + 0.5f);
        // Each ended with its closing piece, then went; the last one took the emptied holder with it.
        Assert.True(holder == null || holder.Transform.ChildCount == 0);
    }
}
