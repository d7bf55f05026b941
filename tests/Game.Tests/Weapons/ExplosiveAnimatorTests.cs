using System.Numerics;
using Dravik.Weapon.Stuff;
using Engine;

namespace Game.Tests.Weapons;

/// <summary>What the shipped explosives' animator shows when they go off: a flash far brighter than the
/// fire that settles and dies with it, and a scorch that spreads to the width of the kind.</summary>
public class ExplosiveAnimatorTests
{
    [Theory]
    [InlineData("ItemPrefab/Stuff/EXPLODERBARREL", "BigExplotion", 2.6f)]
    [InlineData("ItemPrefab/Weapon/GRENADE1", "MediumExplotion", 1.6f)]
    public void The_blast_switches_the_animator_on_for_the_flash_and_the_spreading_scorch(string template, string kind, float scorch)
    {
        using var w = new WeaponHost();
        var explosive = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        explosive.Transform.Position = new Vector3(-8f, 0f, 6.5f);
        Physics.SyncTransforms();
        var anim = explosive.GetComponent<Animator>();
        Assert.True(anim != null && anim.HasController, template + " carries an animator");
        foreach (var name in new[] { "MediumExplotion", "BigExplotion", "VeryBigExplotion" })
            Assert.Contains(anim!.Parameters, p => p.Name == name && p.Type == AnimatorParameterType.Bool);
        w.Host.RunFrames(2);
        Assert.False(anim!.Enabled, "it waits for the blast");

        explosive.GetComponent<ExploderBehaviour>()!.Explode(false);
        w.Host.RunFrames(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(kind));
        var light = explosive.Transform.Find("Particle")!.GameObject.GetComponent<Light>()!;
        var dirt = explosive.Transform.Find("Dirt")!;
        float flash = light.Intensity;
        Assert.True(flash > 8f, $"the flash outshines the fire's own light ({flash})");
        Assert.InRange(dirt.LocalScale.X, 0.1f, scorch - 0.2f);

        w.Host.RunSeconds(1f);
        Assert.Equal(scorch, dirt.LocalScale.X, 2);
        Assert.Equal(scorch, dirt.LocalScale.Z, 2);
        Assert.True(dirt.GameObject.ActiveInHierarchy);
        float glow = light.Intensity;
        Assert.InRange(glow, 2f, flash / 2f);
        w.Host.RunSeconds(5f);
        Assert.True(explosive, "the explosive lasts its 8 s");
        // A grenade that went off by slowing down is still a free body: the blast stays where it went off.
        Assert.Equal(0f, explosive.Transform.Position.Y, 2);
        Assert.True(light.Intensity < glow / 2f, $"the light dies with the fire ({light.Intensity})");
    }
}
