using Dravik.GameKey;
using Dravik.Weapon.Stuff;
using Engine;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script LockerRun.input played on "DKOffice" headless with the desktop controls: the
/// security room's locker opened by its dial's code, then shut and opened again by Enter on its button, the
/// dial never coming back once the code is in.
/// </summary>
public sealed class LockerRunTests
{
    [Fact]
    public void The_unlocked_lockers_button_shuts_and_opens_it_without_its_dial()
    {
        using var run = new ScriptedRun("LockerRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        // As in ServerCardRun.input, whose first part this is: no floor's spawn point wakes.
        ScriptedRun.SilenceSpawnPoints(m);
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        var locker = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityLocker")!.GameObject.GetComponent<GameKeyManager>()!;
        var hud = m.GameControl!;
        bool dialShown = false;
        host.AfterFrame = () => dialShown |= Time.FrameCount > 3900 && canvas.Find("TurningKey") != null;

        host.RunFrames(3849 - Time.FrameCount);
        Assert.False(locker.Locked, "the dial's code opens the locker");
        host.RunFrames(4199 - Time.FrameCount);
        Assert.True(locker.isOpen, "the locker stands open");
        Assert.True(hud.cmdKey!.GameObject.ActiveSelf, "the open locker offers its button");

        host.RunFrames(4202 - Time.FrameCount);
        Assert.False(locker.OpenOrder, "Enter shuts the locker");
        host.RunFrames(4619 - Time.FrameCount);
        Assert.False(locker.isOpen, "the locker is shut");
        Assert.True(hud.cmdKey.GameObject.ActiveSelf, "the shut locker offers its button");

        host.RunFrames(4622 - Time.FrameCount);
        Assert.True(locker.OpenOrder, "Enter opens the shut locker again, no code asked");
        host.RunFrames(5000 - Time.FrameCount);
        Assert.True(locker.isOpen);
        Assert.False(locker.Locked);
        Assert.False(dialShown, "the dial never came back once the code was in");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
