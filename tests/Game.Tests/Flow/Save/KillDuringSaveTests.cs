using System.Diagnostics;
using System.Globalization;
using Dravik;
using Dravik.Manager;
using Game.Tests.Data;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>A process killed at any moment while it saves leaves a save on disk that loads: the last one it
/// finished, or the one it was writing when that had already replaced it whole.</summary>
public sealed class KillDuringSaveTests
{
    private static string ChildPath()
    {
        // Built beside this assembly's own output: tests/SaveKillChild/bin/<configuration>/<framework>/.
        var mine = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(mine);
        var configuration = Path.GetFileName(Path.GetDirectoryName(mine)!);
        var tests = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(mine)!)!)!)!;
        return Path.Combine(tests, "SaveKillChild", "bin", configuration, framework, "SaveKillChild.dll");
    }

    [Fact]
    public void Killing_the_saving_process_at_random_moments_during_100_saves_always_leaves_a_save_that_loads()
    {
        using var folder = new TempFolder("dk-save-kill");
        var data = folder.Sub("data");
        var child = ChildPath();
        Assert.True(File.Exists(child), "the child program is built: " + child);
        var random = new Random(21);
        int done = 0, kills = 0;
        DataHost? reader = null;
        try
        {
            while (done < 100)
            {
                int lastStored = done - 1;
                bool ready = false;
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                int count = Math.Min(100 - done, random.Next(1, 9));
                foreach (var a in new[] { child, data, TestEngines.ShippedContent, done.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) })
                    start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                process.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    if (e.Data == "ready") Volatile.Write(ref ready, true);
                    else if (e.Data.StartsWith("stored ", StringComparison.Ordinal))
                        Volatile.Write(ref lastStored, int.Parse(e.Data[7..], CultureInfo.InvariantCulture));
                };
                process.BeginOutputReadLine();
                var clock = Stopwatch.StartNew();
                while (!Volatile.Read(ref ready) && !process.HasExited && clock.Elapsed.TotalSeconds < 30) Thread.Sleep(2);
                Assert.True(Volatile.Read(ref ready), "the child started");
                // A few saves in, then a moment more: the kill lands anywhere in a save, or between two.
                int target = done + random.Next(0, count);
                while (Volatile.Read(ref lastStored) < target && !process.HasExited && clock.Elapsed.TotalSeconds < 30) Thread.Sleep(1);
                Thread.Sleep(random.Next(0, 12));
                Assert.False(process.HasExited, "the child saves until it is killed");
                process.Kill(entireProcessTree: true);
                kills++;
                process.WaitForExit();
                int stored = Volatile.Read(ref lastStored);
                done = stored + 1;
                if (stored < 0) continue;

                if (reader is null)
                {
                    // The device identity the children save under is in the folder now.
                    reader = new DataHost(dataDir: data);
                    reader.LoadEmpty();
                    DKUtils.InitializeUtilities(false);
                }
                var text = GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out var damaged);
                Assert.False(damaged, $"after save {stored} the file on disk reads");
                Assert.NotNull(text);
                var marker = text!.Split("SAVE_")[1].Split('\r')[0];
                int onDisk = int.Parse(marker, CultureInfo.InvariantCulture);
                // The save reported last, or the next one when the kill came after it was in place but
                // before the child could say so.
                Assert.InRange(onDisk, stored, stored + 1);
                done = Math.Max(done, onDisk + 1);
            }
        }
        finally
        {
            reader?.Dispose();
        }
        Assert.True(kills >= 12, $"the children were killed {kills} times");
    }
}
