/*
 * Checks the missing-content watcher from both sides: a whole run that asks for an absent template
 * must fail on disposal while an untroubled run must not, and single log lines must be sorted
 * correctly by their wording.
 */
using Dravik;
using Engine;

namespace Desktop.Tests.Play;

public sealed class MissingContentCheckTests
{
    [Fact]
    public void A_run_that_asks_for_a_template_the_content_lacks_fails_when_it_ends_and_a_clean_one_does_not()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-missing-check", Guid.NewGuid().ToString("N"));
        // Disposing the host ends the run and disposes its engine, where the check judges it.
        var host = new HeadlessHost(SaveRunTests.Engine(data));
        host.RunFrames(5);
        // The load itself only returns null and logs the miss; the failure comes later, from
        // disposing the host.
        Assert.Null(DKUtils.LoadGameObject("Particles/NoSuchSpark", null, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, null, false));
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(host.Dispose);
        Assert.Contains("Particles/NoSuchSpark", e.Message);

        // A second engine has its own watcher with an empty list, so the first run's miss cannot
        // carry over.
        var clean = new HeadlessHost(SaveRunTests.Engine(data));
        clean.RunFrames(5);
        clean.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The false rows guard against matching too much: "has no colour column" contains none of the
    /// listed wordings, and the ALSA line does contain "cannot find" but is excluded by its prefix.
    /// </summary>
    [Theory]
    [InlineData("Prefab: 'UIItems/Prefab/X' TIDAK ADA / SALAH PATH !!", true)]
    [InlineData("Texture 'UIItems/Image/Y' not found", true)]
    [InlineData("GameManager: the saved door 'Floor1_Lobby/Door' is not in this scene", true)]
    [InlineData("WeaponBehavior: the hand-pose file 'IKData' is missing; the poses stay as they were", true)]
    [InlineData("LightMapSwitcher: no light-map set named 'CarParkPowerCut'", true)]
    [InlineData("LightMapSwitcher: the set 'Extra' has no colour column 3; column 2 is used", false)]
    [InlineData("HandleFailedToReceiveAd event received with message: Network unavailable", false)]
    [InlineData("GameManager: the game is saved", false)]
    [InlineData("ALSA: parse_card: cannot find card '%s'; its further messages are not logged", false)]
    public void The_check_knows_the_wordings_of_a_lookup_that_found_nothing(string line, bool missing) =>
        Assert.Equal(missing, MissingContentCheck.SaysMissing(line));
}
