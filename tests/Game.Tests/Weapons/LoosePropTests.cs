using System.Numerics;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine;

namespace Game.Tests.Weapons;

/// <summary>The office's loose props (the lobby's crate) under a blast and a bullet.</summary>
public class LoosePropTests
{
    private static Rigidbody LobbyCrate() =>
        GameObject.Find("Floor1_Lobby/ALL_RIGID/Crate01")!.GetComponent<Rigidbody>()!;

    [Fact]
    public void A_blast_next_to_the_lobby_crate_throws_it_away_from_the_blast()
    {
        using var w = new WeaponHost();
        var crate = LobbyCrate();
        w.Host.RunFrames(5);
        var start = crate.Transform.Position;
        var barrel = EngineObject.Instantiate(Resources.Load<GameObject>("ItemPrefab/Stuff/EXPLODERBARREL")!);
        barrel.Transform.Position = new Vector3(start.X + 1.5f, 0f, start.Z);
        Physics.SyncTransforms();
        w.Host.RunFrames(2);

        barrel.GetComponent<ExploderBehaviour>()!.Explode(true);
        w.Host.RunUntil(() => Vector3.Distance(crate.Transform.Position, start) > 0.5f, 2f, "the crate is thrown");
        // Thrown away from the barrel, which stood on its +X side.
        Assert.True(crate.Transform.Position.X < start.X, $"crate at {crate.Transform.Position}, from {start}");
    }

    [Fact]
    public void A_bullet_on_the_resting_crate_pushes_it_along_the_flight()
    {
        using var w = new WeaponHost();
        w.Equip(WeaponTipe.BarettaM9, 5);
        w.FaceZ();
        var crate = LobbyCrate();
        w.Host.RunFrames(5);
        // The trace reports the collider's node, the crate's "Body" child, with the tag it carries.
        var piece = crate.Transform.Find("Body")!;
        Assert.Equal("RigidObject", piece.GameObject.Tag);
        crate.Velocity = Vector3.Zero;
        w.Gun.ShotsParticles.Add(new StringVector(piece.GameObject.Tag, piece, piece.Position, Vector3.Zero, 0));
        w.Gun.ShotBullet(true);
        w.Host.RunUntil(() => crate.Velocity.Length() > 5f, 1f, "the crate is pushed");
        Assert.True(crate.Velocity.Z > 5f, $"crate velocity {crate.Velocity}");
    }
}
