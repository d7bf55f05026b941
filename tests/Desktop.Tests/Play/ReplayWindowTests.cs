using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// A recorded run plays again as it was recorded: the walk of <c>tests/input/replay-walk.txt</c> (the lobby
/// and its zombies, a run, aims, the elevator to the offices and a run there, 2,100 frames) gives the same
/// world, object by object, twice in the window and once headless.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ReplayWindowTests
{
    private const int Frames = 2100;

    // Frames at which the world is compared: often enough to name the first that differs within two seconds.
    private static bool Sampled(int frame) => frame % 120 == 0 || frame == Frames;

    private static readonly Lazy<Run> s_firstWindowRun = new(() => Run.InWindow());

    [Fact]
    public void The_same_script_plays_the_same_twice_in_the_window()
    {
        var first = s_firstWindowRun.Value;
        first.AssertPlayedTheWalk();
        Run.AssertSame(first, Run.InWindow(), "a second window run");
    }

    [Fact]
    public void A_window_run_plays_as_the_headless_host_plays_it()
    {
        Run.AssertSame(s_firstWindowRun.Value, Run.Headless(), "the headless run");
    }

    private sealed class Run
    {
        private readonly SortedDictionary<int, List<string>> _samples = new();
        private bool _onOffices;
        private float _nearestZombie = float.MaxValue;

        private static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "input", "replay-walk.txt"));

        public static Run InWindow()
        {
            var run = new Run();
            WindowThread.Run(() =>
            {
                var engine = OfficeWindow.ScriptedEngine("dk-replay");
                try
                {
                    using var host = new DesktopHost(engine) { FrameDelta = 1f / 60f, Script = InputScript.Parse(Script) };
                    host.Open();
                    engine.Scenes.LoadScene("DKOffice");
                    ScriptedRun.OpeningSeen();
                    for (int frame = 1; frame <= Frames; frame++)
                    {
                        host.Frame();
                        run.Record(engine, frame);
                    }
                }
                finally
                {
                    engine.Dispose();
                }
            });
            return run;
        }

        public static Run Headless()
        {
            var run = new Run();
            using var host = new HeadlessHost(OfficeWindow.ScriptedEngine("dk-replay")) { Script = InputScript.Parse(Script) };
            host.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            for (int frame = 1; frame <= Frames; frame++)
            {
                host.Step();
                run.Record(host.Engine, frame);
            }
            return run;
        }

        private void Record(GameEngine engine, int frame)
        {
            var gm = GameObject.Find("GAMEMANAGER");
            var player = gm == null ? null : gm.GetComponent<GameManager>()!.DkControl;
            if (player != null)
            {
                var at = player.Transform.Position;
                // The offices stand 4 m over the lobby.
                if (at.Y > 3f) _onOffices = true;
                foreach (var zombie in engine.Scenes.FindObjectsOfType<EnemyBehavior>(includeInactive: false))
                    _nearestZombie = MathF.Min(_nearestZombie, System.Numerics.Vector3.Distance(zombie.Transform.Position, at));
            }
            if (Sampled(frame)) _samples[frame] = WorldDigest.Lines(engine);
        }

        public void AssertPlayedTheWalk()
        {
            // The script's route, not the replay, is wrong when these fail: walk it again headless and re-time it.
            Assert.True(_onOffices, "the walk never reached the offices by the elevator");
            Assert.True(_nearestZombie < 2f, $"no zombie came nearer than {_nearestZombie} m");
        }

        /// <summary>Fails at the first sampled frame where the runs differ, naming the first object that does.</summary>
        public static void AssertSame(Run expected, Run actual, string what)
        {
            foreach (var (frame, lines) in expected._samples)
            {
                var other = actual._samples[frame];
                if (WorldDigest.Hash(lines) == WorldDigest.Hash(other)) continue;
                int at = 0;
                while (at < lines.Count && at < other.Count && lines[at] == other[at]) at++;
                Assert.Fail($"{what} differs at frame {frame}, line {at}:\n  {(at < lines.Count ? lines[at] : "(none)")}\n  {(at < other.Count ? other[at] : "(none)")}");
            }
        }
    }
}
