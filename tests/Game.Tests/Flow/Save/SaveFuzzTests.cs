/*
 * Takes the text of one real save and loads damaged versions of it, sharing the cases out among a
 * few threads that each run their own office. Mutate damages the plain text, while RunCases also
 * flips bits in the stored file, drives the load by hand and checks the state it leaves. Each case
 * seeds its own random source from its number, so its damage does not depend on the number of
 * threads or on which one runs it. The tallies are summed at the end, and all three outcomes must
 * have occurred.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dravik;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Xunit.Abstractions;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>
/// Thousands of damaged copies of a real save of a played office (bag, box, documents, a follower, an open door,
/// zombies, story changes) loaded into the office through the game's own load task: plain-text mutations (fields
/// swapped, text cut, numbers made NaN, huge, negative or garbage, separators dropped or doubled, lines repeated)
/// and bytes of the enciphered file flipped. Every load ends, within a bound, without an exception, and either sets
/// the save aside as damaged or gives a game with sane values. One started scene serves every case: the scene is
/// reset and the load task run straight through, as a restart does without its waits. Seeded.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Replacements for a number: not finite, too large for an int or a float, negative, zero,
    /// empty, or not readable as a number under the invariant culture.
    /// </summary>
    private static readonly string[] Numbers =
        { "NaN", "Infinity", "-Infinity", "1e39", "1E+26", "-1E+26", "-1", "-99999", "0", "abc", "1,5", "", "2147483648", "99999999999", "-0", "3.4E+38" };

    private static readonly char[] Separators = { '∞', '¤', '●', '◊', '|', '♠', '↔', '\n', '\r' };

    /// <summary>
    /// Matches any run of digits, so it also hits those inside names: in Floor1_Lobby the 1 can be
    /// replaced, which damages an identifier and not a value.
    /// </summary>
    private static readonly Regex Number = new(@"-?\d+(\.\d+)?(E[+-]?\d+)?", RegexOptions.CultureInvariant);

    /// <summary>
    /// Applies one to three random damages in turn, each to the result of the one before. A damage
    /// that finds nothing to work on leaves the text as it is, so the result can equal the input.
    /// All choices come from r, and their order decides the outcome for a given seed.
    /// </summary>
    private static string Mutate(string text, Random r)
    {
        int times = 1 + r.Next(3);
        // The length check keeps the cut below valid, since it needs more than 10 characters, and
        // ends the damage once a cut has left only a stub.
        for (int k = 0; k < times && text.Length > 20; k++)
        {
            // Of seven equal chances, numbers and separators get two each; swapping, cutting and
            // repeating get one each.
            switch (r.Next(7))
            {
                case 0:
                {
                    // Two fields of one line swapped.
                    var lines = text.Split("\r\n");
                    var candidates = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains('◊')).ToList();
                    if (candidates.Count == 0) break;
                    int li = candidates[r.Next(candidates.Count)];
                    var f = lines[li].Split('◊');
                    // Both picks can land on the same field, and then the line stays unchanged.
                    int a = r.Next(f.Length), b = r.Next(f.Length);
                    (f[a], f[b]) = (f[b], f[a]);
                    lines[li] = string.Join('◊', f);
                    text = string.Join("\r\n", lines);
                    break;
                }
                case 1:
                    // Keeps at least the first 10 characters and drops at least the last: a text
                    // of 100 is cut to between 10 and 99.
                    text = text[..(10 + r.Next(text.Length - 10))];
                    break;
                case 2:
                case 3:
                {
                    var all = Number.Matches(text);
                    if (all.Count == 0) break;
                    var m = all[r.Next(all.Count)];
                    text = text[..m.Index] + Numbers[r.Next(Numbers.Length)] + text[(m.Index + m.Length)..];
                    break;
                }
                case 4:
                case 5:
                {
                    var sep = Separators[r.Next(Separators.Length)];
                    var at = new List<int>();
                    // Collects all positions of the separator first, so that each occurrence is
                    // equally likely to be dropped or doubled.
                    for (int i = text.IndexOf(sep); i >= 0; i = text.IndexOf(sep, i + 1)) at.Add(i);
                    if (at.Count == 0) break;
                    int p = at[r.Next(at.Count)];
                    text = r.Next(2) == 0 ? text.Remove(p, 1) : text.Insert(p, sep.ToString());
                    break;
                }
                default:
                {
                    // A line (a record, a spawn point with its zombies) repeated.
                    var lines = text.Split("\r\n").ToList();
                    int li = r.Next(lines.Count);
                    // Adds 1 to 5 copies in three of four cases and 1 to 300 in the fourth; the
                    // large runs put pressure on limits such as the zombie cap checked after the
                    // load.
                    lines.InsertRange(li, Enumerable.Repeat(lines[li], 1 + r.Next(r.Next(4) == 0 ? 300 : 5)));
                    text = string.Join("\r\n", lines);
                    break;
                }
            }
        }
        return text;
    }

    [Fact]
    public void Thousands_of_damaged_saves_load_into_the_office_without_a_fault_a_hang_or_a_silent_wrong_game()
    {
        string text;
        using (var g = _play.Start())
        {
            var m = g.Manager;
            SavePlay.PlayToSavePoint(g);
            m.GameControl!.cmdPoint!.Press();
            g.Host.RunUntil(() => !m.isSaving, 10f, "the save ends");
            text = m.LastSaveText!;
        }
        // This separator stands between zombies of one spawn point, so its presence shows that the
        // text holds a point with several of them for the damage to reach.
        Assert.Contains("↔", text);

        int cases = int.TryParse(Environment.GetEnvironmentVariable("DK_SAVE_FUZZ_CASES"), out var n) ? n : 2000;
        // A few offices side by side, each its own engine on its own thread; case c is the same damage whichever runs it.
        int workers = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        // Each thread writes only the slot of its own index, and the slots are read after Join, so
        // no lock is needed.
        var tallies = new (int Damaged, int Partly, int Clean)[workers];
        var faults = new Exception?[workers];
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            try
            {
                tallies[w] = RunCases(text, w, workers, cases);
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole test process, so it is
                // kept here and thrown again on the test's own thread with its stack trace.
                faults[w] = e;
            }
        }, 64 << 20)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        foreach (var fault in faults)
            if (fault is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        var (damaged, partly, clean) = (tallies.Sum(t => t.Damaged), tallies.Sum(t => t.Partly), tallies.Sum(t => t.Clean));
        output.WriteLine($"{cases} cases on {workers} offices in {clock.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s: " +
                         $"{damaged} set aside as damaged, {partly} loaded with lines left out, {clean} loaded whole");
        // Without this, a run in which, say, all loads were set aside as damaged would pass while
        // skipping the state checks.
        Assert.True(damaged > 0 && partly > 0 && clean > 0, "the cases reach every outcome");
    }

    /// <summary>
    /// Runs the cases whose number leaves the remainder worker when divided by workers: with 3
    /// workers, worker 1 takes 1, 4, 7 and so on. The scene is reused between cases, so each one
    /// must be stopped and reset before its load.
    /// </summary>
    private static (int Damaged, int Partly, int Clean) RunCases(string text, int worker, int workers, int cases)
    {
        using var data = new TestSupport.TempFolder("dk-save-fuzz");
        using var g = new Game.Tests.Fixtures.GameSceneHost(untilReady: true, dataDir: data.Path);
        var m = g.Manager;
        var file = Path.Combine(data.Path, SavePlay.SaveName + DKUtils.PersistentExtension);
        // The undamaged text is stored once to obtain its enciphered bytes; the cipher cases below
        // start from a clone of them, so their damage does not add up.
        SaveGameFile.Write(text);
        var cipher = File.ReadAllBytes(file);
        var building = m.BuildingBounds;
        int damaged = 0, partly = 0, clean = 0;
        var clock = Stopwatch.StartNew();
        for (int c = worker; c < cases; c += workers)
        {
            // The seed is a constant plus the case number, which lets a failing case be repeated
            // alone from the number in its label.
            var random = new Random(2029 * 7919 + c);
            string label;
            // Cases 5, 11, 17 and so on damage the enciphered file; the other five of six damage
            // the text before it is enciphered.
            if (c % 6 == 5)
            {
                var bytes = (byte[])cipher.Clone();
                int flips = 1 + random.Next(4);
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                // One in five of these files is also cut, to anywhere from no bytes at all to one
                // short of full length.
                if (random.Next(5) == 0) bytes = bytes[..random.Next(bytes.Length)];
                File.WriteAllBytes(file, bytes);
                label = $"case {c}: {flips} cipher bytes flipped";
            }
            else
            {
                var mutated = Mutate(text, random);
                SaveGameFile.Write(mutated);
                label = $"case {c}: text\n{mutated}";
            }
            var started = clock.Elapsed;
            // Tasks left from the previous case are stopped before the reset, so that they cannot
            // act on the scene while the next load builds it.
            m.StopAllCoroutinesInvoke();
            m.ResetScenes();
            // The load is an enumerator that advances only through the MoveNext calls below. Its
            // yielded waits are ignored, which is why a case takes no game time until the single
            // frame after it.
            var task = m.LoadGameScene();
            int steps = 0;
            // Failed assertions pass through the filter with their own message; other exceptions
            // become a failure that carries the case's label and damaged text.
            try
            {
                while (task.MoveNext())
                    Assert.True(++steps < 20000, "the load ends: " + label);
                // A frame of play: physics and the characters take what the load made.
                g.Host.RunFrames(1);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"the load threw {e}\n{label}");
            }
            Assert.True((clock.Elapsed - started).TotalSeconds < 10, "one load ends in moments: " + label);

            Assert.False(m.GameisLoad, "the load finished: " + label);
            if (m.SaveWasDamaged)
            {
                // A save set aside leaves no loaded game to judge, so the state checks below apply
                // only to loads that were accepted, whole or in part.
                damaged++;
                continue;
            }
            if (m.SaveLinesDamaged) partly++;
            else clean++;
            var player = m.MainPlayer;
            Assert.True(player != null, "there is a player: " + label);
            Assert.True(building.Contains(player!.Transform.Position), $"the player stands inside the building at {player.Transform.Position}: {label}");
            Assert.True(float.IsFinite(player.Transform.Rotation.W), "the player faces a way: " + label);
            // Comparisons with NaN are false, so this range also rejects a NaN health, as the one
            // for the points does.
            Assert.True(player.Healty > 0f && player.Healty <= 100f, $"the player's health {player.Healty} is a living body's: {label}");
            Assert.True(m.CurrentFloorIndex >= 0 && m.CurrentFloorIndex < m.GameFloors.Count, "the floor is one of the building's: " + label);
            Assert.True(m.PlayerPoint >= 0f && m.PlayerPoint <= GameManager.MaxCoins, "the points are a balance: " + label);
            Assert.True(m.MainCamera != null && float.IsFinite(m.MainCamera!.Rig.Rotation.W), "the camera faces a way: " + label);
            int zombies = 0;
            foreach (var entry in m.AllPlayer)
            {
                // An entry can be without a body and is then passed over.
                if (entry.ThePlayer == null) continue;
                Assert.True(building.Contains(entry.ThePlayer!.Transform.Position), $"{entry.PlayerID} stands inside the building: {label}");
                Assert.True(entry.ThePlayer.Healty > 0 || entry.ThePlayer.isDie, $"{entry.PlayerID} lives: {label}");
                if (entry.ThePlayer.GetComponent<EnemyBehavior>() != null) zombies++;
            }
            Assert.True(zombies <= GameManager.MaxLoadedZombies, $"{zombies} zombies: {label}");
            foreach (var point in m.PointPos.SelectMany(p => p.PosPoint!))
                Assert.True(point.Loaded >= 0 && point.DeathEnemy >= 0, "the spawn counters count: " + label);
        }
        return (damaged, partly, clean);
    }
}
