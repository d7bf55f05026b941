/*
 * Runs the title menu in a window twice per language, once left alone and once with a scripted
 * click that opens the credits, and saves a screenshot of each. The language comes from a settings
 * file written before the engine starts, and both runs share that data folder. The menu's objects
 * are inspected after the host has finished but before the engine is disposed.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>The title menu in the window at 1280 x 720, in English and in Indonesian, with screenshots to look at
/// (bin/.../screenshots/menu-*.png): the menu, and the credits rolled into place.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class MenuWindowTests
{
    private static string Shot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".png");
        // An older picture is removed first, so the later existence check proves that this run
        // wrote one.
        File.Delete(file);
        return file;
    }

    [Theory]
    [InlineData(0, "New Game", "menu-en")]
    [InlineData(1, "Permainan Baru", "menu-id")]
    public void The_menu_draws_in_the_players_language_and_rolls_its_credits(int language, string newGame, string name)
    {
        WindowThread.Run(() =>
        {
            var data = Path.Combine(Path.GetTempPath(), "dk-menu-window", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            // In this raw string with two dollar signs only the doubled braces are filled in;
            // single ones stay as JSON.
            File.WriteAllText(Path.Combine(data, Dravik.DKUtils.SettingFileName), $$"""{"Volume":1.0,"Langu":{{language}},"Parti":1,"CamMode":0,"ImgFX":1,"LightFX":1,"Vbr":1,"Vbr_ZombieAttack":0,"Vbr_Shoot":0,"Vbr_Die":1,"Vbr_Explo":1,"Vbr_Notif":0,"L_Ctl":0,"R_Ctl":0,"CutSceneList":[],"sensitivy":0.5,"camSpeed":1.0,"ControlSet":1}""");
            foreach (var (frames, shot, script) in new[] { (340, name, ""), (760, name + "-credits", "340 pointer 1 down 640 268\n342 pointer 1 up 640 268\n") })
            {
                using var engine = MenuRunTests.Engine(data);
                var host = new DesktopHost(engine)
                {
                    MaxFrames = frames,
                    ScreenshotPath = Shot(shot),
                    Width = 1280,
                    Height = 720,
                    FrameDelta = 1f / 60f,
                    Script = InputScript.Parse(script),
                };
                Assert.Equal(0, host.Run());
                Assert.True(File.Exists(host.ScreenshotPath));
                var menu = GameObject.Find("MainMenu")!.Transform;
                Assert.Equal(newGame, menu.Find("MainCanvas/ButtonMenu/cmdLoadGame")!.GetComponentInChildren<Text>()!.Value);
                // The 340-frame run has no input, so the credits stay hidden; the 760-frame run
                // clicks at frames 340 to 342 and must show them.
                Assert.Equal(frames > 340, menu.Find("CreditTitle")!.GameObject.ActiveSelf);
            }
            Directory.Delete(data, true);
        });
    }
}
