using Dravik.GameKey;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ListenRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/ListenRun.input</c> plays it, with an audio output
/// that writes down every clip the audio layer starts: walking, picking up, throwing a bottle and using a
/// door are each heard (with the lobby's zombies taken out, so that only the player's own sounds are heard).
/// </summary>
public sealed class ListenRunTests
{
    [Fact]
    public void In_the_scripted_run_steps_pick_ups_the_thrown_bottle_and_the_door_are_heard()
    {
        using var run = new ScriptedRun("ListenRun.input");
        var heard = new HeardClips();
        run.Host.Engine.System<AudioSystem>().Output = heard;
        var door = run.Manager.GameFloors[0].SceneFloor!.Find("ALL_DOORS/StairDoor")!.GameObject.GetComponent<GameKeyManager>()!;

        // The lobby's zombies are taken out and its spawn points kept from filling: a zombie at the player's
        // heels moves the bitten body's feet, and the listening is about what the player does.
        run.Host.RunFrames(600);
        ScriptedRun.ClearZombies(run.Manager);
        run.Host.RunFrames(700);
        // Both feet, on the lobby's floor, while walking.
        Assert.Contains(heard.Ids, id => id.StartsWith("Sound/Footstep/", StringComparison.Ordinal) && id.Contains("/RStep", StringComparison.Ordinal));
        Assert.Contains(heard.Ids, id => id.StartsWith("Sound/Footstep/", StringComparison.Ordinal) && id.Contains("/LStep", StringComparison.Ordinal));
        // The backpack, the rounds, the bag opened for the bottle.
        Assert.Contains("Sound/UI/TakeItem", heard.Ids);
        Assert.Contains("Sound/UI/TakeWeapon", heard.Ids);
        Assert.Contains("Sound/UI/Ceklik", heard.Ids);
        // The bottle lands, knocks and slides.
        Assert.Contains(heard.Ids, id => id.StartsWith("Sound/Stuff/Hit_", StringComparison.Ordinal));
        Assert.Contains("Sound/Stuff/StartSlide", heard.Ids);

        // Standing at the stairwell's door: no more steps.
        int steps = heard.Ids.Count(id => id.StartsWith("Sound/Footstep/", StringComparison.Ordinal));
        run.Host.RunFrames(170);
        Assert.Equal(steps, heard.Ids.Count(id => id.StartsWith("Sound/Footstep/", StringComparison.Ordinal)));
        Assert.False(door.OpenOrder);
        Assert.Contains("Sound/Door/DoubleDoorOpen", heard.Ids);

        // The leaves swing open again and knock home.
        run.Host.RunUntil(() => heard.Ids.Contains("Sound/Door/DoubleDoorClose"), 5f, "the stairwell's door is heard stopping");
        Assert.True(door.isOpen);
        Assert.Equal(2, heard.Ids.Count(id => id == "Sound/Door/DoubleDoorOpen"));
    }

    /// <summary>An output without a device that keeps the resource path of every clip it is asked to play.</summary>
    private sealed class HeardClips : IAudioOutput
    {
        private readonly string _root = Path.GetFullPath(ContentPaths.FindShipped()!);

        public List<string> Ids { get; } = new();

        public bool HasDevice => false;

        public void Play(AudioVoice voice)
        {
            var file = voice.Clip.FilePath;
            if (file is null) return;
            var rel = Path.GetRelativePath(_root, Path.GetFullPath(file)).Replace('\\', '/');
            Ids.Add(rel[..^Path.GetExtension(rel).Length]);
        }

        public void Stop(AudioVoice voice)
        {
        }

        public void SetPaused(AudioVoice voice, bool paused)
        {
        }

        public void Seek(AudioVoice voice)
        {
        }

        public void Update(AudioVoice voice)
        {
        }

        public void Dispose()
        {
        }
    }
}
