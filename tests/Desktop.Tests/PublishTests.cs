/*
 * Publishes the game into a temporary folder and runs the published program four times as a child
 * process, changing only where its content can be found. The content lies beside the program for
 * the first two runs, the second with a DK_CONTENT that names no folder. It is then moved away, so
 * the third run must fail and the fourth must find it through DK_CONTENT. The order matters, since
 * the move holds for the rest of the test.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The game published to a folder of its own, away from the repository, and run there.</summary>
public class PublishTests
{
    [Fact]
    public async Task A_published_copy_plays_from_its_folder_and_says_how_to_find_content_it_lacks()
    {
        using var root = new TempFolder("dk-publish-tests");
        var published = root.Sub("game");
        var project = Path.Combine(ContentPaths.RepositoryRoot()!, "src", "App", "App.csproj");
        // With --no-build, publish needs existing output of the same configuration, so the one
        // this test assembly was compiled with is passed on.
        var configuration = typeof(PublishTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        // The tests' build has built the game already.
        var start = new ProcessStartInfo("dotnet", new[] { "publish", project, "-c", configuration, "--no-build", "-o", published, "-v", "quiet", "-nologo" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var publish = Process.Start(start)!)
        {
            // Both pipes are read from before the wait. A child that fills an unread pipe blocks,
            // and the wait for its exit would then never end.
            var said = publish.StandardOutput.ReadToEndAsync();
            var errors = publish.StandardError.ReadToEndAsync();
            await publish.WaitForExitAsync();
            Assert.True(publish.ExitCode == 0, await said + await errors);
        }
        Assert.True(File.Exists(Path.Combine(published, "content", ContentPaths.Marker)));
        Assert.True(File.Exists(Path.Combine(published, "content", "Scene", "DKOffice.yaml")));

        string[] Args() => new[] { "--headless", "--frames", "30", "--scene", "DKOffice", "--data-dir", root.Sub("data"), "--log-dir", root.Sub("logs"), "--network", "offline" };
        var program = Path.Combine(published, "dkgame.dll");
        using (var game = new ChildGame(program, Args(), workingDirectory: root.Path))
            Assert.True(await game.Exit() == 0, game.Errors);
        // A mistyped DK_CONTENT beside the content found is said, and the game plays on the shipped content.
        using (var game = new ChildGame(program, Args(), workingDirectory: root.Path, new Dictionary<string, string?> { ["DK_CONTENT"] = root.Sub("no-such") }))
        {
            Assert.True(await game.Exit() == 0, game.Errors);
            // The whole error output is compared, so any further message fails the test too.
            Assert.Equal($"dkgame: DK_CONTENT names '{root.Sub("no-such")}', which is not a folder; only the shipped content is read", game.Errors.Trim());
        }

        // The new folder is not called "content", so the search does not find it even though it
        // lies in the child's working directory.
        var moved = root.Sub("moved-content");
        Directory.Move(Path.Combine(published, "content"), moved);
        using (var game = new ChildGame(program, Args(), workingDirectory: root.Path))
        {
            Assert.Equal(1, await game.Exit());
            Assert.Equal("dkgame: the game's content folder was not found (a folder 'content' holding '.content-root', beside the program or above it or the current folder); " +
                         "point DK_CONTENT at it, e.g. DK_CONTENT=/path/to/the/game/content", game.Errors.Trim());
        }
        using (var game = new ChildGame(program, Args(), workingDirectory: root.Path, new Dictionary<string, string?> { ["DK_CONTENT"] = moved }))
            Assert.True(await game.Exit() == 0, game.Errors);
    }
}
