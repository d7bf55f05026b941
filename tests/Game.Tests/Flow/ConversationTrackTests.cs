using System.Numerics;
using Dravik.Controller;
using Engine;
using static Game.Tests.Flow.Conversation;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class ConversationTrackTests
{
    private static Transform? Sound(string name) => GameObject.Find("AUDIO_OBJECT").OrNull()?.Transform.Find(name);

    [Fact]
    public void Audio_clips_start_at_their_offsets_under_the_story_sound_holder_and_a_loop_stops_after_its_seconds()
    {
        using var g = new GameSceneHost();
        // Story music already plays under the holder: the conversation's clips join it there.
        var holder = new GameObject("AUDIO_OBJECT");
        g.Manager.OSTPlayMusic = "DKMiddleOST";
        var story = Story("Talk_Audio", audio: new()
        {
            Entry("Notify", "UI", "", 0f),
            Entry("LampBuzz", "Environment", "4", 2f, index: 1),
            Entry("ComputerBip", "UI", "", 1f),
            Entry("Notify", "UI", "", 4f),
        });
        Play(g, story);
        float start = Time.Now;
        Assert.Null(Sound("Notify_0"));
        g.Host.RunFrames(1);
        Assert.Same(holder.Transform, Sound("Notify_0")!.Parent);
        Assert.Null(Sound("LampBuzz_1"));

        g.Host.RunUntil(() => Sound("LampBuzz_1") != null, 3f, "the second clip starts");
        Assert.InRange(Time.Now - start, 2f, 2.05f);
        var loop = Sound("LampBuzz_1")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(loop.IsPlaying && loop.Loop);
        g.Host.RunUntil(() => Sound("ComputerBip_2") != null, 2f, "the third clip starts");
        Assert.InRange(Time.Now - start, 3f, 3.05f);
        g.Host.RunUntil(() => !loop.IsPlaying, 4f, "the loop stops");
        Assert.InRange(Time.Now - start, 6f, 6.05f);
        // The audio track is done once its last clip started; nothing else keeps the conversation.
        g.Host.RunUntil(() => Sound("Notify_3") != null, 2f, "the last clip starts");
        Assert.InRange(Time.Now - start, 7f, 7.05f);
        g.Host.RunUntil(() => story.MissionComplete, 0.1f, "the conversation ends with the audio track");

        // A loop without seconds is stopped in the step after it started.
        var quick = Story("Talk_Loop", audio: new() { Entry("LampBuzz", "Environment", "", 0f, index: 1), Entry("Notify", "UI", "", 1f) });
        Play(g, quick);
        g.Host.RunFrames(1);
        var early = Sound("LampBuzz_0")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(early.IsPlaying);
        g.Host.RunFrames(1);
        Assert.False(early.IsPlaying);
    }

    [Fact]
    public void A_removed_sound_holder_is_made_again_and_the_conversation_still_ends()
    {
        using var g = new GameSceneHost();
        var story = Story("Talk_Holder", audio: new() { Entry("Notify", "UI", "", 0f), Entry("ComputerBip", "UI", "", 1f) });
        Play(g, story);
        g.Host.RunFrames(2);
        var first = GameObject.Find("AUDIO_OBJECT")!;
        // Stopped story music takes the holder away with it.
        EngineObject.Destroy(first);
        // Without story music the conversation's end takes its holder away again: the holder made in its place is
        // the one that stood in the conversation's last frames.
        GameObject? holder = null;
        bool holdsClip = false;
        g.Host.RunUntil(() =>
        {
            if (story.MissionComplete) return true;
            holder = GameObject.Find("AUDIO_OBJECT");
            holdsClip = holder != null && holder.Transform.Find("ComputerBip_1") != null;
            return false;
        }, 2f, "the conversation ends");
        Assert.NotNull(holder);
        Assert.NotSame(first, holder);
        Assert.True(holdsClip, "the clip started after the removal is under the new holder");
    }

    [Fact]
    public void The_camera_holds_each_pose_for_its_seconds_and_moves_by_the_poses_mode()
    {
        using var g = new GameSceneHost();
        var camera = g.Manager.MainCamera!.Transform;
        var a = new Vector3(-2f, 2.5f, 3f);
        var b = new Vector3(4f, 2.5f, 3f);
        var story = Story("Talk_Camera", camera: new()
        {
            // Set at once, looking 90 degrees about the vertical, for 2 s.
            Entry("0|0", "-2|2.5|3|0", "0|90|0|0", 2f),
            // Then 3 s gliding toward b at 1 m/s; a rotation mode 7 leaves the turn alone.
            Entry("2|7", "4|2.5|3|1", "0|0|0|0", 3f),
        });
        Play(g, story);
        float start = Time.Now;
        g.Host.RunFrames(1);
        Assert.True(Vector3.Distance(camera.Position, a) < 1e-3f);
        g.Host.RunSeconds(1.8f);
        Assert.True(Vector3.Distance(camera.Position, a) < 1e-3f, "the first pose is held");
        Assert.InRange(camera.EulerAngles.Y, 89.9f, 90.1f);
        g.Host.RunSeconds(1.2f);
        // About a second into the second pose: about a metre of the way.
        Assert.InRange(camera.Position.X, -1.2f, -0.8f);
        Assert.InRange(camera.EulerAngles.Y, 89.9f, 90.1f);
        Assert.False(g.Manager.MainCamera.isMayToMove);
        // The story's end gives the camera back to the rig, which places it behind the player: the glide's end is
        // where the camera stood in the conversation's last frames.
        var last = camera.Position;
        g.Host.RunUntil(() =>
        {
            if (!story.MissionComplete) last = camera.Position;
            return story.MissionComplete;
        }, 3f, "the camera track ends");
        Assert.InRange(Time.Now - start, 5f, 5.05f);
        Assert.InRange(last.X, 0.9f, 1.1f);
        Assert.True(Vector3.Distance(last, b) > 2f, "the glide is cut short by its hold");
    }

    [Fact]
    public void Look_at_and_hand_targets_follow_the_IK_track_and_its_last_entry_only_ends_it()
    {
        using var g = new GameSceneHost();
        var npc = Survivor(g, "SRV01");
        var control = g.Manager.DkControl!;
        // The player in the talking posture, as a survivor's talk puts it: its arm animator leaves the hand targets alone.
        control.SetFollower(2, npc, null);
        var eyes = npc.Transform.Find("Inverse Kinematics/EyesPoint")!;
        var hand = g.Manager.MainPlayer!.Transform.Find("Inverse Kinematics/R_HandIK")!.GetChild(0);
        var look = new Vector3(1f, 1.7f, -4f);
        var story = Story("Talk_IK", ik: new()
        {
            // The survivor looks at a point (set at once) with a body weight of 0.4.
            Entry("SRV01", "0|0|1|1.7|-4|0|0|0|eyes", "0|0.4", 0f),
            // The player's right hand target glides 0.5 m/s to a local point.
            Entry("DK01", "1|2|0.6|0|0.4|0|0|0", "0.5|0", 0f),
            // At 3 s the survivor stops looking.
            Entry("SRV01", "3|0|0|0|0|0|0|0", "0|0", 3f),
            // A stop of a hand nobody moved is dropped.
            Entry("SRV01", "5|0|0|0|0|0|0|0", "0|0", 0.5f),
            // The end marker: its delay is how long the rest acts; it is never applied.
            Entry("DK01", "4|0|0|0|0|0|0|0", "0|0", 0.5f),
        });
        Play(g, story);
        float start = Time.Now;
        // Each entry is taken in one step and acts from the next.
        g.Host.RunFrames(3);
        Assert.True(npc.UseIKHead);
        Assert.Equal(0.4f, npc.IKBodyWeight);
        Assert.True(Vector3.Distance(eyes.Position, look) < 1e-3f);
        Assert.True(control.HoldIKRight);

        g.Host.RunSeconds(0.5f);
        float moved = Vector3.Distance(hand.LocalPosition, new Vector3(0.6f, 0f, 0.4f));
        g.Host.RunSeconds(0.2f);
        Assert.InRange(moved - Vector3.Distance(hand.LocalPosition, new Vector3(0.6f, 0f, 0.4f)), 0.09f, 0.11f);

        g.Host.RunUntil(() => !npc.UseIKHead, 3f, "the survivor stops looking");
        Assert.InRange(Time.Now - start, 3f, 3.08f);
        Assert.Equal(0f, npc.IKBodyWeight);
        Assert.False(npc.UseIKLHand);
        // The story's end gives the player its controls back, whose arm animator then takes the hands again: the
        // track's last effect is what held in the conversation's last frames.
        bool held = control.HoldIKRight;
        var reached = hand.LocalPosition;
        g.Host.RunUntil(() =>
        {
            if (story.MissionComplete) return true;
            held = control.HoldIKRight;
            reached = hand.LocalPosition;
            return false;
        }, 2f, "the IK track ends");
        Assert.InRange(Time.Now - start, 4f, 4.08f);
        Assert.True(held, "the end marker is never applied");
        Assert.True(Vector3.Distance(reached, new Vector3(0.6f, 0f, 0.4f)) < 1e-3f, "the hand reached its point");
    }
}
