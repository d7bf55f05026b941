/*
 * Checks the text-driven audio and particle events and the soundtrack sequencer on a running
 * scene. GameManager.PlayingOSTMusic puts a soundtrack object under AUDIO_OBJECT, whose
 * AudioEventBehaviour then steps through the segments in sfxPlay.OST as time passes. The event
 * tests call the same component directly on a plain object, with parts separated by bars. Timings
 * are worked out from clip lengths, so each wait lands a little before or after the moment in
 * question.
 */
using System.Numerics;
using Dravik;
using Dravik.Manager;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

public class SoundtrackTests
{
    /// <summary>
    /// The soundtrack's object carries the title exactly as it was passed to PlayingOSTMusic, so
    /// the lookup needs the same letter case; the matched track's own spelling is in sfxPlay.ID.
    /// </summary>
    private static AudioEventBehaviour Music(GameSceneHost g, string title) =>
        GameObject.Find("AUDIO_OBJECT")!.Transform.Find(title)!.GameObject.GetComponent<AudioEventBehaviour>()!;

    [Fact]
    public void War_of_zombie_plays_its_opening_five_times_then_loops_and_ends_with_its_closing_piece()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.PlayingOSTMusic(true, "warofzombie"); // letter case ignored
        var music = Music(g, "warofzombie");
        var source = music.myAudio!;
        Assert.Equal("WarOfZombie", music.sfxPlay!.ID);
        var opening = music.sfxPlay.OST[0];
        g.Host.Step();
        Assert.Equal("WarOfZombie_Opening", source.Clip!.Name);
        float length = source.Clip.Length;
        // The segment's Bahasa text serves as its play counter: "1" after the first start and "5"
        // after the fifth.
        Assert.Equal("1", opening.Bahasa);

        // The first start is at 0 and the fifth at four clip lengths, so this stops half a second
        // into the fifth play.
        g.Host.RunSeconds(length * 4 + 0.5f);
        Assert.Equal("5", opening.Bahasa); // its fifth start moved the sequencer on (5 > 4) ...
        Assert.Equal(1, music.sfxPlay.Index);
        Assert.Equal("WarOfZombie_Opening", source.Clip.Name); // ... while the fifth still plays
        g.Host.RunSeconds(length);
        Assert.Equal("WarOfZombie_Loop", source.Clip.Name);
        Assert.True(source.Loop);
        // One and a half lengths take the clip past its end once, where a segment that does not
        // loop would have started anew or moved on.
        g.Host.RunSeconds(source.Clip.Length * 1.5f);
        Assert.Equal("WarOfZombie_Loop", source.Clip.Name); // a loop is never passed
        Assert.Equal(1, music.sfxPlay.Index);

        // Stopping needs no title. The closing piece replaces the loop inside the call, without a
        // frame in between.
        m.PlayingOSTMusic(false, null);
        Assert.Equal("WarOfZombie_End", source.Clip.Name);
        Assert.False(source.Loop);
        g.Host.RunSeconds(AudioEventBehaviour.RemovalDelay - 0.3f);
        // The engine's own == and != report a destroyed object as null. The variable still holds
        // its reference, so Assert.Null could not tell.
        Assert.True(music != null);
        g.Host.RunSeconds(0.5f);
        Assert.True(music == null);
        Assert.Null(GameObject.Find("AUDIO_OBJECT")); // it was the holder's only child
    }

    [Fact]
    public void A_last_segment_that_does_not_loop_starts_again_and_an_unknown_title_plays_nothing()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        m.PlayingOSTMusic(true, "NoSuchTrack");
        var unknown = Music(g, "NoSuchTrack");
        Assert.False(unknown.isPlayOST);
        g.Host.Step();
        Assert.False(unknown.myAudio!.IsPlaying);

        m.PlayingOSTMusic(true, "DKMiddleOST");
        var music = Music(g, "DKMiddleOST");
        // Set before the first step, so the sequencer begins with this segment instead of the
        // opening.
        music.sfxPlay!.Index = 1; // its closing piece, the last segment
        g.Host.Step();
        var source = music.myAudio!;
        Assert.Equal("DKMiddleOST_End", source.Clip!.Name);
        // Starts fall at 0, one and two clip lengths, which makes three; Index stays at 1 because
        // there is no later segment to go to.
        g.Host.RunSeconds(source.Clip.Length * 2 + 0.3f);
        Assert.Equal("3", music.sfxPlay.OST[1].Bahasa);
        Assert.Equal(1, music.sfxPlay.Index);
        g.Host.RunSeconds(6f);
        Assert.True(unknown == null); // replaced by the next soundtrack, stopped without one, and removed
    }

    [Fact]
    public void Sound_events_play_stop_or_hand_over_as_their_text_says()
    {
        using var g = new GameSceneHost();
        var m = g.Manager;
        var prop = new GameObject("EventProp");
        var source = prop.AddComponent<AudioSource>();
        var events = prop.AddComponent<AudioEventBehaviour>();

        // The first part says play or stop and the second names the clip; spaces around the bar
        // are allowed.
        events.PlayAudioEvent("True | UI/Notify");
        Assert.True(source.IsPlaying);
        Assert.Equal("Notify", source.Clip!.Name);
        events.PlayAudioEvent("False|UI/Notify");
        Assert.False(source.IsPlaying);
        events.PlayAudioEvent("true|UI/Notify|true");
        Assert.True(source.IsPlaying);
        // With no clip named, even "True" stops what is playing.
        events.PlayAudioEvent("True");
        Assert.False(source.IsPlaying);
        events.PlayAudioEvent("perhaps|UI/Notify");
        events.PlayAudioEvent("True|UI/Notify|later");
        Assert.False(source.IsPlaying); // damaged texts do nothing

        // A number as third part hands the clip to a separate root object, named after it, that
        // lives about that many seconds: still there after 1.8 s, gone after 2.2 s. It plays
        // although the first part is "False", and the prop's own source stays silent.
        events.PlayAudioEvent("False|UI/Notify|2");
        Assert.False(source.IsPlaying);
        var separate = GameObject.Find("Notify")!;
        Assert.Null(separate.Transform.Parent);
        Assert.True(separate.GetComponent<AudioSource>()!.IsPlaying);
        g.Host.RunSeconds(1.8f);
        Assert.True(separate != null);
        g.Host.RunSeconds(0.4f);
        Assert.True(separate == null);

        // "True" as fourth part passes the name on to the manager as a soundtrack, so OSTPlayMusic
        // changes.
        events.PlayAudioEvent("True|ReadyToAction|False|True");
        Assert.Equal("ReadyToAction", m.OSTPlayMusic);
        events.PlayAudioEvent("False|ReadyToAction|False|True");
        Assert.Equal("", m.OSTPlayMusic);
    }

    [Fact]
    public void Particle_events_place_effects_in_the_world_or_on_a_body_part()
    {
        using var g = new GameSceneHost();
        var player = g.Manager.MainPlayer!;
        var id = g.Manager.AllPlayer.Find(p => p.ThePlayer == player)!.PlayerID!;
        var events = new GameObject("EventProp").AddComponent<AudioEventBehaviour>();
        // Counts root objects only, so an effect attached to a body part does not show up here;
        // its parent's child count is checked for that.
        int Effects() => g.Engine.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith("BloodLow_Red", StringComparison.Ordinal));

        // The parts are target, effect, body part, position, rotation and parent flag; the last
        // may be left out, as in the next call.
        events.LoadParticlesOnCharacter("LOAD|BloodLow_Red|NoSuchPart|1, 2, 3|0,90,0|maybe");
        Assert.Equal(1, Effects()); // "LOAD" ignores the body part and the parent flag
        var placed = g.Engine.Scenes.ActiveScene.RootObjects.First(o => o.Name.StartsWith("BloodLow_Red", StringComparison.Ordinal));
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);

        events.LoadParticlesOnCharacter(id + "|BloodLow_Red||4,0.5,4|0,0,0");
        Assert.Equal(2, Effects()); // no body part: at the world position, on its own

        var head = player.RagdollBones[(int)BodyParts.Head].TheObject!;
        int before = head.ChildCount;
        events.LoadParticlesOnCharacter(id + "|BloodLow_Red|Head|0,0.1,0|0,0,0|True");
        Assert.Equal(before + 1, head.ChildCount);

        // In turn: an unknown body part, an unknown character, a position of two numbers, and a
        // text that ends too early. None may add an effect, in the world or on the head.
        foreach (var bad in new[] { id + "|BloodLow_Red|Tail|0,0,0|0,0,0", "Zombie.999|BloodLow_Red||0,0,0|0,0,0", "LOAD|BloodLow_Red||0,0|0,0,0", "LOAD|BloodLow_Red|" })
            events.LoadParticlesOnCharacter(bad);
        Assert.Equal(2, Effects());
        Assert.Equal(before + 1, head.ChildCount);
        // Passes as long as the call returns without throwing.
        events.ChangeMotion("anything");
    }
}
