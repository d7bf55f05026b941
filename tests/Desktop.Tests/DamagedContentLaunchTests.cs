using System.Diagnostics;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The executable on the shipped content with one file damaged (a copy laid over the content
/// through DK_CONTENT): a damaged scene or template ends it with its one line naming the file and line
/// and exit code 1, whether met at the start or in the middle of play; a damaged data file under
/// "Files/" loses its entry and the game plays on. Never a stack trace, a crash or a hang.</summary>
public class DamagedContentLaunchTests
{
    [Theory]
    [InlineData("Scene/DKOffice.yaml", "scale: [24, 0.2, 16]", "scale: [1e38, 0.2, 16]", 1, "Floor1_Lobby/GEOMETRY/Structure/FloorSlab.scale: the scale 1E+38 is beyond 100000")]
    [InlineData("Scene/DKOffice.yaml", "BoxCollider, IsTrigger: true, Center: [0, 1, 0], Size: [1.6, 2, 2.4]", "BoxCollider, IsTrigger: true, Center: [0, 1, 0], Size: [Infinity, 2, 2.4]", 1, ".BoxCollider.Size: 'Infinity' is not a finite number")]
    [InlineData("Scene/DKOffice.yaml", "Rigidbody, Mass: 9 }", "Rigidbody, Mass: 0 }", 1, ".Rigidbody.Mass: must be more than 0, not 0")]
    // The player's template is made by the office's load routine, frames after the start.
    [InlineData("Characters/Model/DK01.yaml", "mass: 70", "mass: 0", 1, "DK01.Rigidbody.mass: must be more than 0, not 0")]
    [InlineData("Files/IKData.txt", "BarettaM9¤1", "BarettaM9¤99999999999", 0, "IKData line 1: 'BarettaM9': the hand mode '99999999999' is not a whole number; entry left out")]
    public async Task A_damaged_content_file_ends_the_game_with_its_line_or_loses_only_its_entry(string file, string find, string replace, int code, string says)
    {
        using var overlay = new TempFolder("dk-damaged-content");
        using var data = new TempFolder("dk-damaged-data");
        var shipped = File.ReadAllText(Path.Combine(TestEngines.ShippedContent, file));
        int at = shipped.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is in {file}");
        int line = shipped[..at].Count(c => c == '\n') + 1;
        var damaged = Path.Combine(overlay.Path, file);
        Directory.CreateDirectory(Path.GetDirectoryName(damaged)!);
        File.WriteAllText(damaged, shipped[..at] + replace + shipped[(at + find.Length)..]);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "dkgame.dll"), "--headless", "--frames", "300", "--scene", "DKOffice", "--network", "offline", "--data-dir", data.Path })
            start.ArgumentList.Add(a);
        start.Environment["DK_CONTENT"] = overlay.Path;
        using var process = Process.Start(start)!;
        var errorsRead = process.StandardError.ReadToEndAsync();
        var outputRead = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        string errors = await errorsRead, output = await outputRead;
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == process.ExitCode, $"exit {process.ExitCode}\n{errors}");
        Assert.DoesNotContain(lines.Concat(output.Split('\n')), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        var own = lines.Where(l => l.StartsWith("dkgame:", StringComparison.Ordinal)).ToList();
        if (code == 0)
        {
            Assert.Empty(own);
            Assert.Contains(says, errors);
            return;
        }
        Assert.Equal($"dkgame: content error: {damaged}:{line}: ", Assert.Single(own)[..($"dkgame: content error: {damaged}:{line}: ".Length)]);
        Assert.Contains(says, own[0]);
    }
}
