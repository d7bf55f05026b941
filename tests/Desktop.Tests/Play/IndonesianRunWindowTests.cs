using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of IndonesianRun.input, played as <see cref="IndonesianRunTests"/> plays it: the
/// pick-up panel, the lesson that opens by itself, the backpack, the document viewer, the storage screen, the
/// lessons' page on doors and the settings, each in Indonesian, with no English text of the language table shown.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class IndonesianRunWindowTests
{
    [Fact]
    public void The_Indonesian_run_draws_each_screen_in_Indonesian()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var data = Path.Combine(Path.GetTempPath(), "dk-indonesian-window", Guid.NewGuid().ToString("N"));
            try
            {
                using var engine = ScriptedRun.NewEngine(data, watchMissing: false);
                IndonesianRun.ChooseIndonesian();
                using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
                host.Open();
                host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", IndonesianRun.Script)));
                engine.Scenes.LoadScene("DKOffice");
                ScriptedRun.OpeningSeen();
                var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
                IndonesianRun.Prepare(m, () => host.Frame());
                Assert.True(m.UseBahasa);
                foreach (var (frame, name) in new[] { (125, "pickup"), (308, "lesson-push"), (1850, "backpack"), (1960, "viewer"), (2400, "storage"), (2790, "lesson-doors"), (2880, "settings") })
                {
                    while (engine.Time.FrameCount < frame - 1) host.Frame();
                    Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, $"indonesian-{name}.png")));
                    var english = IndonesianRun.EnglishShown(m);
                    Assert.True(english.Count == 0, $"{name}: " + string.Join("\n", english));
                }
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        });
    }
}
