/*
 * Steps the scripted walk to chosen frame numbers and checks there which panel button has the
 * focus, whether the focus frame would be drawn and what the player has gained. The numbers follow
 * the timing of the keys in the input script, so a change to that script has to be matched here.
 * They must also rise down the test, because the engine only steps forward.
 */
using Dravik;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script PanelKeysRun.input played on "DKOffice" headless with the desktop controls, keys
/// only: three items of the lobby are taken through their pick-up panels by Enter, the arrows, Tab and
/// Shift+Tab. The test only watches.
/// </summary>
public sealed class PanelKeysRunTests
{
    [Fact]
    public void The_pick_up_panel_is_worked_with_the_keys_only()
    {
        using var run = new ScriptedRun("PanelKeysRun.input");
        var host = run.Host;
        var m = run.Manager;
        var route = host.Engine.System<UISystem>().Focus;
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        var c = m.DkControl!;
        // Adds up all handgun entries, so the total holds however the rounds are split between
        // them.
        int Rounds() => c.BulletOnBag.Where(b => b.CateOfWeapon == WeaponCategory.Handgun).Sum(b => b.BulletValue);
        string? Focused() => route.Focused is { } f ? f.Name : null;
        // Builds the UI's draw list and looks for a vertex in the focus colour, which needs no
        // window.
        bool FrameDrawn() => host.Engine.System<UISystem>().BuildDrawList().Vertices.Any(v => v.Color == UISystem.FocusFrameColor);

        // Does nothing when the frame count has already reached the number.
        void To(int frame)
        {
            while (host.Engine.Time.FrameCount < frame) host.Step();
        }

        To(90);
        Assert.Null(canvas.Find("GetItemInfo"));
        Assert.False(route.IsActive, "Enter with nothing in reach opened nothing, and no panel holds the keys");
        Assert.False(FrameDrawn());

        To(110);
        Assert.NotNull(canvas.Find("GetItemInfo"));
        Assert.Equal("cmdPickupOnly", Focused());
        Assert.True(FrameDrawn(), "the focus frame is drawn");
        // Taken with the panel open and compared at frame 170, after the arrows have moved the
        // focus there and back.
        var standing = c.Transform.Position;
        To(145);
        Assert.Equal("cmdPickupAndUse", Focused());
        To(170);
        Assert.Equal("cmdPickupOnly", Focused());
        Assert.True(System.Numerics.Vector3.Distance(standing, c.Transform.Position) < 0.05f, "the arrows moved the focus, not the player");
        // Moving the focus takes nothing: the bag's level changes only between frames 170 and 190.
        Assert.Equal(LevelOf.Level0, c.BagLevel);
        To(190);
        Assert.NotEqual(LevelOf.Level0, c.BagLevel);
        Assert.Null(canvas.Find("GetItemInfo"));
        Assert.False(route.IsActive);
        Assert.False(FrameDrawn(), "no frame once the panel is gone");

        To(340);
        Assert.Equal("cmdPickupAndUse", Focused());
        To(355);
        Assert.Equal("cmdPickupOnly", Focused());
        To(370);
        Assert.Equal(8, Rounds());

        To(540);
        Assert.Equal("cmdPickupAndUse", Focused());
        To(570);
        Assert.Equal("TRUSH1", c.HeldThrowable?.itemInfo?.ItemID);
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }
}
