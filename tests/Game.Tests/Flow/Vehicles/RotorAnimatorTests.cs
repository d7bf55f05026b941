/*
 * Checks on the shipped roof helicopter that the animator parameter "RotorSpeed" drives the main
 * rotor: at 0 its local rotation holds over five frames, at 0.5 it changes within two.
 */
using System.Numerics;
using Dravik.Vechile;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Vehicles;

/// <summary>The shipped helicopter's rotors, turned by its animator's "RotorSpeed".</summary>
public class RotorAnimatorTests
{
    [Fact]
    public void The_roofs_helicopter_turns_its_rotors_by_the_rotor_power_and_holds_them_still_without_it()
    {
        using var scene = new GameSceneHost();
        // The roof, as when the player has climbed to it.
        var roof = scene.Manager.GameFloors[3].SceneFloor!;
        roof.GameObject.SetActive(true);
        var heli = roof.Find("ALL_DOORS/Helicopter")!.GameObject.GetComponent<TransporterBehaviour>()!;
        var anim = heli.GameObject.GetComponent<Animator>()!;
        Assert.True(anim.HasParameter("RotorSpeed"));
        var rotor = heli.Transform.Find("MainRotor")!;
        anim.Enabled = true;

        anim.SetFloat("RotorSpeed", 0f);
        scene.Host.RunFrames(3);
        var still = rotor.LocalRotation;
        scene.Host.RunFrames(5);
        Assert.True(Quaternion.Dot(still, rotor.LocalRotation) > 0.9999f, "the rotor stands still without power");

        anim.SetFloat("RotorSpeed", 0.5f);
        scene.Host.RunFrames(2);
        var before = rotor.LocalRotation;
        scene.Host.RunFrames(2);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.9999
        // asks for a turn of more than about 1.6 degrees. The absolute value is needed because q
        // and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(before, rotor.LocalRotation)) < 0.9999f, "the rotor turns with power");
    }
}
