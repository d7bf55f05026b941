using System.Numerics;
using Dravik.AnimatorMaker;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

/// <summary>The scripted actor template "Characters/Actor/Guard01" at his desk in the character showcase: a
/// dressed figure whose animator holds its pose and whose right hand and gaze go to the goals placed under its
/// "Inverse Kinematics".</summary>
public sealed class ActorTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    private (GameObject Actor, AnimationIKMaking Ik, Animator Anim) Stand()
    {
        _content.Engine.MakeCurrent();
        // The character showcase stands him at his desk in front of the row.
        _content.Host.LoadScene("CharacterShowcase");
        var actor = GameObject.Find("Guard Desk")!.Transform.Find("Guard01")!.GameObject;
        _content.Host.RunFrames(1);
        return (actor, actor.GetComponent<AnimationIKMaking>()!, actor.GetComponent<Animator>()!);
    }

    private static float Gap(Animator anim, HumanBodyBones bone, Transform goal) => Vector3.Distance(anim.GetBoneTransform(bone)!.Position, goal.Position);

    [Fact]
    public void The_guard_works_at_his_desk_with_his_right_hand_on_its_goal_and_his_left_hand_free()
    {
        var (actor, ik, anim) = Stand();
        Assert.Null(actor.GetComponent<Dravik.Ragdoll.Player_RagdollManager>());
        Assert.NotNull(ik.RHand);
        Assert.NotNull(ik.LHand);
        Assert.NotNull(ik.EyesPoint);
        _content.Host.RunSeconds(0.5f);
        Assert.Equal((1f, 0f, 1f), (ik.RIKwght, ik.LIKwght, ik.HeadWght));
        Assert.Equal(5, anim.GetInteger("MotionSet"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Working"), "the conversation pose 5 plays");
        var right = ik.RHand!.GetChild(0);
        Assert.True(Gap(anim, HumanBodyBones.RightHand, right) < 0.05f, $"the right hand is {Gap(anim, HumanBodyBones.RightHand, right):0.000} m from its goal");
        Assert.True(Gap(anim, HumanBodyBones.LeftHand, ik.LHand!.GetChild(0)) > 0.1f, "the left hand is left to the clip");
        // The rest node is held where it was; only its goal child is the pose's to move.
        Assert.Equal(new Vector3(-0.2f, 1.05f, 0.3f), ik.RHand.LocalPosition);
    }

    [Fact]
    public void Clearing_the_right_hand_flag_lets_the_hand_go_in_a_third_of_a_second()
    {
        var (_, ik, anim) = Stand();
        _content.Host.RunSeconds(0.5f);
        ik.RHandIK = false;
        _content.Host.RunSeconds(0.2f);
        Assert.InRange(ik.RIKwght, 0.05f, 0.95f);
        _content.Host.RunSeconds(0.2f);
        Assert.Equal(0f, ik.RIKwght);
        Assert.True(Gap(anim, HumanBodyBones.RightHand, ik.RHand!.GetChild(0)) > 0.1f, "the hand follows the clip again");
    }
}
