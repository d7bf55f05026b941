/*
 * Tests how the player's body reacts to trigger zones laid on the lobby floor: damage, points,
 * death, electrocution and the floor selector. Most tests build a box with Zone, put the player in
 * it with StandAt, and then read health, points or control state from the fixture. Contact is
 * noticed only while the host runs frames, so each move needs frames after it before an assertion
 * means anything. Several tests also step out between two moves, because entering and leaving have
 * effects of their own.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Puzzles;

/// <summary>The zones the floors lay out for the real player's trigger volume, walked into on the lobby.</summary>
public sealed class TriggerZoneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so health,
    /// points and zones never carry over between tests.
    /// </summary>
    private readonly DoorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Dravik.Ragdoll.Player_RagdollManager Body => _f.Player.Body;

    /// <summary>
    /// The position is local to the lobby, whereas StandAt takes a world position. The tests pass
    /// the same numbers to both, so they rely on the two spaces agreeing.
    /// </summary>
    private GameObject Zone(string name, string tag, Vector3 at, float size = 1f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(_f.Lobby, false);
        go.Transform.LocalPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 2f, size);
        // Half the height of 2 lifts the box to stand on its position, from y 0 to 2. Sideways it
        // reaches half of size: a size of 2 covers 1 m each way.
        box.Center = new Vector3(0, 1f, 0);
        return go;
    }

    /// <summary>
    /// Sets the position outright, without crossing the ground between, so zones on the way are not
    /// touched.
    /// </summary>
    private void StandAt(Vector3 at, int frames = 3)
    {
        _f.Player.Transform.Position = at;
        _f.Host.RunFrames(frames);
    }

    [Fact]
    public void Fire_hurts_on_entering_on_the_first_step_inside_and_then_after_every_second()
    {
        Zone("Flames", "Fire", new Vector3(-6f, 0, -6f), 2f);
        Assert.Equal(100f, Body.Healty);
        StandAt(new Vector3(-6f, 0, -6f), 1);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(90f, Body.Healty);
        // After 2.5 s inside, the loss is 20 in all: 10 within the first half second and 10 more
        // since.
        _f.Host.RunSeconds(2.0f);
        Assert.Equal(80f, Body.Healty);
        StandAt(new Vector3(-2f, 0, -6f));
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(80f, Body.Healty);
    }

    [Fact]
    public void A_coin_counts_once_and_only_within_reach()
    {
        // The object's name is the coin's worth. The box reaches 1.8 m from its centre, so the
        // first stand, 1.6 m away, is inside the trigger yet too far to collect; the later one at
        // 1.2 m is near enough.
        var coin = Zone("120", "MONEYCOINT", new Vector3(-6f, 0, -6f), 3.6f);
        float before = _f.M.PlayerPoint;
        StandAt(new Vector3(-7.6f, 0, -6f));
        Assert.True(coin != null, "a coin 1.6 m away stays");
        Assert.Equal(before, _f.M.PlayerPoint);
        StandAt(new Vector3(-2f, 0, -6f));
        StandAt(new Vector3(-7.2f, 0, -6f));
        // The variable still holds its reference; the engine's equality reports a destroyed object
        // as null. Assert.Null looks at the reference itself and would not notice.
        Assert.True(coin == null);
        Assert.Equal(before + 120f, _f.M.PlayerPoint);

        var bad = Zone("shiny", "MONEYCOINT", new Vector3(-6f, 0, -3f), 2f);
        StandAt(new Vector3(-6f, 0, -3f));
        Assert.True(bad == null, "a coin that is no number goes without points");
        Assert.Equal(before + 120f, _f.M.PlayerPoint);
    }

    [Fact]
    public void A_coin_laid_out_on_the_floor_is_there_after_the_start_and_counts_when_walked_onto()
    {
        // The scene reset at the start clears every coin drop; a coin the level lays out must outlive it.
        var coin = _f.Lobby.Find("ALL_ITEM/COINS/5");
        Assert.True(coin != null, "the lobby's coin by the west wall is there once play has begun");
        float before = _f.M.PlayerPoint;
        // Only X and Z come from the coin; the player keeps its own height.
        StandAt(coin!.Position with { Y = _f.Player.Transform.Position.Y });
        Assert.True(coin == null, "the coin is taken");
        Assert.Equal(before + 5f, _f.M.PlayerPoint);
    }

    [Theory]
    [InlineData("DieZone")]
    [InlineData("diezone")]
    public void A_kill_zone_of_any_letter_case_kills_on_entering(string tag)
    {
        Zone("Pit", tag, new Vector3(-6f, 0, -6f), 2f);
        StandAt(new Vector3(-6f, 0, -6f));
        Assert.Equal(0f, Body.Healty);
    }

    [Theory]
    [InlineData("DieZone", true)]
    [InlineData("DIEZONE", false)]
    public void Entered_during_a_conversation_a_kill_zone_spares_the_player_and_kills_on_leaving_only_by_its_exact_tag(string tag, bool killsOnLeaving)
    {
        Zone("Pit", tag, new Vector3(-6f, 0, -6f), 2f);
        _f.M.CONVERSATIONACTIVE = true;
        StandAt(new Vector3(-6f, 0, -6f));
        Assert.Equal(100f, Body.Healty);
        // No frame runs between clearing the flag and moving out, so a death can only come from
        // leaving, not from standing inside after the conversation.
        _f.M.CONVERSATIONACTIVE = false;
        StandAt(new Vector3(-2f, 0, -6f));
        Assert.Equal(killsOnLeaving ? 0f : 100f, Body.Healty);
    }

    [Fact]
    public void An_electric_trap_holds_the_player_at_most_once_in_three_seconds()
    {
        var cable = Zone("CableA", "StrikeKiller", new Vector3(-6f, 0, -6f), 1.5f);
        new GameObject("Point").Transform.SetParent(cable.Transform, false);
        Zone("CableB", "STRIKEKILLER", new Vector3(-6f, 0, -2f), 1.5f);
        // The set-up counts as the last electrocution.
        _f.Host.RunSeconds(3f);
        _f.Player.Control.isOnRespawn = true;
        StandAt(new Vector3(-6f, 0, -6f));
        Assert.True(_f.Player.Control.IsElectrocuted);
        Assert.False(_f.Player.Control.isOnRespawn);
        float first = _f.Player.Control.LastElectrocution;
        // The arc reaches for the player and both feet spark.
        var name = _f.Player.Control.Name;
        var arc = GameObject.Find("ALL_PARTICLES")!.Transform.Find(name + "_ELC")!;
        var effect = arc.GameObject.GetComponent<Dravik.NonLinkScript.AutoLifeParticles>()!;
        Assert.Same(Body, effect.LookTransform);
        // The shipped arc's bolt, "LightningMain", grows to the distance it has to reach.
        _f.Host.Step();
        Assert.True(effect.FireParticle != null, "the arc has its bolt");
        // The bolt's size is 0.35 of the distance, compared to two decimals: 2 m gives 0.70.
        Assert.Equal(Vector3.Distance(arc.Position, Body.Transform.Position) * 0.35f, effect.FireParticle!.StartSize.Max, 2);
        Assert.Equal(2, new[] { Body.BodyPart[3], Body.BodyPart[4] }.Count(foot => foot.Find(name + "_FOOT_ELC") != null));

        // Outside both cables, whose boxes reach only 0.75 m, so the next move is a fresh entry.
        StandAt(new Vector3(-3f, 0, -4f));
        // Two seconds and a few frames stay under the three-second limit, so the second trap must
        // leave the time of the first electrocution unchanged.
        _f.Host.RunSeconds(2f);
        _f.Player.Control.isOnRespawn = true;
        StandAt(new Vector3(-6f, 0, -2f));
        Assert.Equal(first, _f.Player.Control.LastElectrocution);
        Assert.False(_f.Player.Control.isOnRespawn, "the second trap only clears the transport state");
    }

    [Fact]
    public void A_save_point_clears_the_transport_state_and_one_tagged_fire_also_hurts()
    {
        // Name and tag act independently here: the name clears the state, the tag burns.
        Zone("SAVE_POINT", "Fire", new Vector3(-6f, 0, -6f), 2f);
        _f.Player.Control.isOnRespawn = true;
        StandAt(new Vector3(-6f, 0, -6f), 1);
        Assert.False(_f.Player.Control.isOnRespawn);
        Assert.True(Body.Healty < 100f);
    }

    [Fact]
    public void The_lift_point_opens_the_floor_selector_for_the_real_player()
    {
        var point = _f.Lobby.Find("ALL_DOORS/ElevatorDoor/ElevatorPoint")!;
        // Starts 3 m short of the point and walks in, unlike the tests that place the player
        // directly inside.
        _f.Player.Transform.Position = point.Position - new Vector3(0, 1f, 3f);
        _f.Host.RunFrames(2);
        _f.Player.WalkTo(_f.Host, point.Position);
        Assert.True(_f.M.ElevatorIndicator!.ActiveSelf);
        Assert.Same(point, _f.Player.Control.RespawnTransform);
    }

    [Theory]
    [InlineData(Dravik.LevelLayers.Wall)]
    [InlineData(Dravik.LevelLayers.NonBakedWall)]
    public void A_zone_on_a_wall_layer_is_passed_by_but_an_electric_trap_there_still_holds_the_player(int layer)
    {
        // Name and tag would each have an effect on another layer, so one zone checks that both
        // are ignored.
        Zone("SAVE_POINT", "DIEZONE", new Vector3(-6f, 0, -6f), 2f).Layer = layer;
        var cable = Zone("Cable", "STRIKEKILLER", new Vector3(-6f, 0, -2f), 1.5f);
        cable.Layer = layer;
        new GameObject("Point").Transform.SetParent(cable.Transform, false);
        _f.Host.RunSeconds(3f);
        _f.Player.Control.isOnRespawn = true;
        StandAt(new Vector3(-6f, 0, -6f));
        Assert.Equal(100f, Body.Healty);
        Assert.True(_f.Player.Control.isOnRespawn, "a save point on a wall layer does not clear the transport state");
        StandAt(new Vector3(-6f, 0, -2f));
        Assert.True(_f.Player.Control.IsElectrocuted);
    }
}
