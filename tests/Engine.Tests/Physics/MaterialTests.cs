/*
 * Measures what materials do by running small scenes: the rebound of a dropped ball and the slide
 * of a pushed crate. ReboundHeight and the local Slide each build and run a complete scene, so
 * that runs differing only in material or in one extra part can be compared. The last test covers
 * the values the PhysicsMaterial constructor refuses.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Physics materials on colliders: bounce and friction reach the bodies that touch.</summary>
public class MaterialTests
{
    private static readonly PhysicsMaterial Rubber = new("Rubber", 0.2f, 0.9f);

    /// <summary>Highest point a ball dropped from 3 m reaches after its first touch of the floor.</summary>
    private static float ReboundHeight(PhysicsMaterial? floor, PhysicsMaterial? ball, bool addLater = false)
    {
        using var t = PhysicsScene.Create();
        var ground = PhysicsScene.Floor().GetComponent<Collider>()!;
        var go = PhysicsScene.Ball("Ball", new Vector3(0, 3f, 0));
        PhysicsScene.Body(go);
        var shape = go.GetComponent<Collider>()!;
        if (!addLater)
        {
            ground.SharedMaterial = floor;
            shape.SharedMaterial = ball;
        }
        t.Host.Step();
        if (addLater)
        {
            // Given while both are already in the world.
            ground.SharedMaterial = floor;
            shape.SharedMaterial = ball;
        }
        bool touched = false;
        float best = 0f;
        for (int i = 0; i < 200; i++)
        {
            t.Host.Step();
            float y = go.Transform.Position.Y;
            // The ball's centre rests at its radius, 0.5, so anything under 0.6 counts as a touch.
            // Heights count only after that, which keeps the 3 m start out of the result; a ball
            // that never gets back to 0.6 returns 0.
            if (y < 0.6f) touched = true;
            else if (touched) best = MathF.Max(best, y);
        }
        return best;
    }

    [Theory]
    [InlineData("floor", false)]
    [InlineData("ball", false)]
    [InlineData("floor", true)]
    public void A_bouncy_material_on_either_side_makes_a_dropped_ball_rebound(string bouncy, bool addLater)
    {
        float still = ReboundHeight(null, null);
        float bounced = bouncy == "floor" ? ReboundHeight(Rubber, null, addLater) : ReboundHeight(null, Rubber, addLater);
        Assert.True(still < 0.7f, $"without materials the ball stays down (rose to {still})");
        // The centre falls 2.5 m, from 3 to 0.5, so passing 1.5 means winning back more than 1 m
        // of it.
        Assert.True(bounced > 1.5f, $"with rubber on the {bouncy} the ball rebounds (rose to {bounced})");
    }

    [Fact]
    public void Ice_lets_a_pushed_crate_slide_on_unless_a_rough_part_of_the_same_body_holds_it()
    {
        var ice = new PhysicsMaterial("Ice", 0f, 0f);
        (float Slid, Rigidbody Body, GameObject? Runner, TestEngine Scene) Slide(bool withRunner)
        {
            // Not disposed here: the scene goes back to the caller, who still needs the second one
            // running after the slide.
            var t = PhysicsScene.Create();
            PhysicsScene.Floor().GetComponent<Collider>()!.SharedMaterial = ice;
            var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
            crate.GetComponent<Collider>()!.SharedMaterial = ice;
            var rb = PhysicsScene.Body(crate, mass: 2f);
            GameObject? part = null;
            if (withRunner)
            {
                // The runner stands against the crate's side, from z = 0.5 to 0.7, and reaches
                // down to y = 0 as the crate does, so both rub on the floor.
                part = PhysicsScene.Box("Runner", new Vector3(0, 0.5f, 0.6f), new Vector3(0.2f, 1, 0.2f), parent: crate.Transform);
                part.GetComponent<Collider>()!.SharedMaterial = new PhysicsMaterial("Rough", 1f, 0f);
            }
            t.Host.RunFrames(20);
            rb.Velocity = new Vector3(4f, 0, 0);
            // 100 frames are 2 s, so at 4 m/s a crate without friction covers about 8 m; the check
            // asks for more than 6.
            t.Host.RunFrames(100);
            return (crate.Transform.Position.X, rb, part, t);
        }
        var (free, _, _, a) = Slide(withRunner: false);
        // The first scene is closed before the second is built, so only one of them is alive at a
        // time.
        a.Dispose();
        var (held, body, runner, b) = Slide(withRunner: true);
        using (b)
        {
            Assert.True(free > 6f && held < free / 2f, $"alone on ice the crate slid to {free}, with its rough runner to {held}");
            // Once the rough part is gone the body's surface is the crate's own again.
            EngineObject.Destroy(runner!);
            b.Host.RunFrames(2);
            Assert.Equal(0f, body.Body!.Friction);
        }
    }

    /// <summary>
    /// Each row breaks one rule: a blank name, friction below zero, bounce above one, and NaN,
    /// which needs its own row because it compares false with any bound. ThrowsAny also accepts
    /// types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("", 0.2f, 0f)]
    [InlineData("Bad", -0.1f, 0f)]
    [InlineData("Bad", 0.2f, 1.5f)]
    [InlineData("Bad", float.NaN, 0f)]
    public void A_material_refuses_a_blank_name_and_values_out_of_range(string name, float friction, float bounce)
    {
        Assert.ThrowsAny<ArgumentException>(() => new PhysicsMaterial(name, friction, bounce));
    }
}
