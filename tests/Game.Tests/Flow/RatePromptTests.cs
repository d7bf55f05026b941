/*
 * Covers the rate prompt twice: the mapping from drag distance to star level as a plain
 * calculation, then a whole drag in a running menu. The second test drives a simulated pointer
 * through press, right, left and release, running frames after each change so the menu can react
 * before the next check.
 */
using Dravik;
using Dravik.UIMenu;
using Engine;
using Engine.UI;
using Game.Tests.Player;

namespace Game.Tests.Flow;

/// <summary>The rate prompt of the title menu: the star bar follows a drag, letting go stores the answer once and
/// shows the store page's address (nothing is opened from a test).</summary>
public sealed class RatePromptTests
{
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.1f, 0.6f)]
    [InlineData(0.2f, 0.7f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.2f, 0.6f)]
    [InlineData(-0.5f, 0.6f)]
    public void The_star_level_follows_the_drag_and_never_drops_below_three_stars(float fractionOfWidth, float level)
    {
        // Only the ratio counts, since the distance is scaled by the same 260 passed as width. The
        // expected levels fit 0.5 plus the fraction, held at 0.6 or above, until 0.3 jumps to
        // full: 52 of 260 gives 0.7.
        Assert.Equal(level, GiveRateBehavior.StarLevel(fractionOfWidth * 260f, 260f), 4);
    }

    [Fact]
    public void Dragging_fills_the_stars_and_letting_go_stores_the_answer_once_and_shows_the_address()
    {
        using var h = new MenuHost();
        h.UntilMenuShows();
        var prompt = MenuHost.Part("GiveRate");
        var stars = prompt.Find("Rate")!.GameObject.GetComponent<Image>()!;
        var file = Path.Combine(h.Engine.Data.Path, DKUtils.FileNameFix("GIVEMERATE", true) + DKUtils.PersistentExtension);
        // Must be absent here, or its presence after the release would prove nothing.
        Assert.False(File.Exists(file));

        var centre = PlayerHost.Centre(prompt);
        var width = ((RectTransform)prompt).Rect.Width;
        h.Host.Input.SetPointer(1, centre, true);
        h.Host.RunFrames(2);
        h.Host.Input.SetPointer(1, centre + new System.Numerics.Vector2(width, 0), true);
        h.Host.RunFrames(2);
        Assert.Equal(1f, stars.FillAmount);
        h.Host.Input.SetPointer(1, centre - new System.Numerics.Vector2(width, 0), true);
        h.Host.RunFrames(2);
        Assert.Equal(0.6f, stars.FillAmount);
        h.Host.Input.SetPointer(1, centre, false);
        h.Host.RunFrames(2);

        Assert.Null(GameObject.Find("MainMenu")!.Transform.Find("GiveRate"));
        Assert.True(File.Exists(file));
        Assert.Equal("TRUE", Dravik.Encripter.Cipher.Decrypt(File.ReadAllText(file), DKUtils.DeviceUniqueID));
        Assert.True(MenuHost.Part("MsgBoxFrame").GameObject.ActiveInHierarchy);
        Assert.Contains("https://dravik.example/store", MenuHost.Part("MsgBoxFrame/MsgBox/Text").GetComponent<Text>()!.Value);
    }
}
