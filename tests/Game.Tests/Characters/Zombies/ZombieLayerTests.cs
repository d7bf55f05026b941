using System.Numerics;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Weapons.Items;

namespace Game.Tests.Characters.Zombies;

/// <summary>
/// What a zombie's body meets in a crowd. Its capsule and sensing sphere sit on a layer of their own: a sphere
/// leaves other zombies out, an animated bone leaves zombies' capsules and the level's floors and walls out, as
/// no rule of the game reads those overlaps; the player, a follower, a thrown bottle and a shot meet a zombie as
/// before.
/// </summary>
public sealed class ZombieLayerTests : IDisposable
{
    private readonly ItemFloor _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Every collider whose trigger overlap reached the object it is added to.</summary>
    private sealed class Touches : Behaviour
    {
        public readonly List<Collider> Entered = new();

        protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    private static bool Of(Collider c, Component body) => c.Transform == body.Transform || c.Transform.IsChildOf(body.Transform);

    [Fact]
    public void Zombies_packed_together_report_nothing_of_each_other_and_still_sense_the_player_and_a_follower()
    {
        var z = _f.Z;
        z.PutPlayer(new Vector3(-8f, 0, 0.4f), 0f);
        var a = z.Zombie(new Vector3(-8.1f, 0, 4f), 0f, EnemyTask.Idle);
        var b = z.Zombie(new Vector3(-5.5f, 0, 4f), 0f, EnemyTask.Idle);
        var touchesA = a.GameObject.AddComponent<Touches>();
        var touchesB = b.GameObject.AddComponent<Touches>();
        z.Host.RunFrames(2);
        Assert.Empty(touchesA.Entered);
        // Side by side, 0.2 m apart and facing away from the player: each one's chest is inside the other's capsule.
        b.Transform.Position = z.World(new Vector3(-7.9f, 0, 4f));
        z.Host.RunFrames(1);
        var chestA = a.me!.getBodyPartInfo(1)!;
        Assert.True(chestA.collider!.IsTrigger, "an animated bone is a trigger");
        Assert.Equal(CharacterLayers.ZombieBody, b.GameObject.Layer);
        Assert.True(Physics.CheckSphere(chestA.transform!.Position, 0.02f, 1 << CharacterLayers.ZombieBody, QueryTriggerInteraction.Ignore),
            "a's chest stands inside b's capsule");
        z.Host.RunFrames(10);

        Assert.DoesNotContain(touchesA.Entered, c => Of(c, b));
        Assert.DoesNotContain(touchesB.Entered, c => Of(c, a));

        // The player steps up in front of b, a follower in front of a: each sphere finds its own.
        z.PutPlayer(new Vector3(-7.9f, 0, 4.9f), 180f);
        var follower = z.M.PlayerLoader!.LoadCharacterAssets("SRV04", null, true, z.World(new Vector3(-8.3f, 0, 5f)), new Vector3(0, 180f, 0), z.Floor, 100f, 2.5f, -1,
            null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var followerBody = follower.GetComponent<Player_RagdollManager>()!;
        z.Host.RunUntil(() => followerBody.IsReady, 2f, "the follower is ready");
        follower.Transform.Position = z.World(new Vector3(-8.3f, 0, 5f));
        z.Host.RunFrames(3);

        Assert.Contains(touchesB.Entered, c => c.Transform == z.Body.Transform);
        Assert.Contains(touchesA.Entered, c => c.Transform == follower.Transform);
        Assert.True(ReferenceEquals(z.Body, b.me!.AttackPlayer), $"b: {b.myTask} at {(b.me.AttackPlayer == null ? "nobody" : b.me.AttackPlayer.Name)}, a: {a.myTask}");
        Assert.Equal(EnemyTask.Attack, b.myTask);
        Assert.DoesNotContain(touchesA.Entered, c => Of(c, b));
        Assert.DoesNotContain(touchesB.Entered, c => Of(c, a));
    }

    [Fact]
    public void An_animated_bone_leaves_the_floor_out_and_still_meets_a_thrown_bottle_and_a_shot_still_hits_the_zombie()
    {
        var z = _f.Z;
        z.PutPlayer(new Vector3(-8f, 0, 0.4f), 0f);
        Assert.True(Physics.Raycast(z.World(new Vector3(-8f, 0.5f, 4f)), -Vector3.UnitY, out var down, 1f, 1 << Dravik.LevelLayers.Floor));
        var floor = down.Collider.GameObject.AddComponent<Touches>();
        var zombie = z.Zombie(new Vector3(-8f, 0, 4f), 0f, EnemyTask.Idle);
        z.Host.RunFrames(3);
        // Its legs stand on the slab: no rule reads a bone there (a ragdoll's solid bones fall onto it).
        Assert.DoesNotContain(floor.Entered, c => Of(c, zombie));
        var head = zombie.me!.getBodyPartInfo(2)!;

        var bottle = _f.Make("ItemPrefab/Stuff/TRUSH1", new Vector3(-6f, 0.5f, 0.4f));
        var touches = bottle.AddComponent<Touches>();
        var rb = bottle.GetComponent<Rigidbody>()!;
        rb.IsKinematic = false;
        rb.UseGravity = false;
        bottle.Transform.Position = head.transform!.Position;
        z.Host.RunFrames(1);
        Assert.Contains(touches.Entered, c => c == head.collider);

        // The shot's ray (every layer but zones, triggers passed) stops at the zombie's capsule, tagged for a hit.
        var eyes = z.World(new Vector3(-8f, 1.4f, 1f));
        Assert.True(Physics.Raycast(eyes, Vector3.UnitZ, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, z.Body.Transform));
        Assert.Same(zombie.GameObject, hit.Collider.GameObject);
        Assert.Equal("Zombie", hit.Collider.GameObject.Tag);
        // With triggers let in, it meets the bones too.
        var all = Physics.RaycastAll(eyes, Vector3.UnitZ, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, z.Body.Transform);
        Assert.Contains(all, h => h.Collider.GameObject.Tag == "BodyPart" && Of(h.Collider, zombie));
    }
}
