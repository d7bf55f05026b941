using Dravik.Controller;
using Dravik.Manager;
using Dravik.Store;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>Window screenshots of ShopRun.input, played as <see cref="ShopRunTests"/> plays it: the shop's Medicin
/// shelf with the first aid kit selected and its offers, the balance after both purchases, and, on the next start
/// of the game on the same data folder, the backpack opened with B holding the kit and the shells. The long walk
/// to the shop is played without drawing it, the window drawing from a few seconds before the shop opens.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ShopRunWindowTests
{
    [Fact]
    public void The_shop_run_draws_the_medicine_offers_the_spent_balance_and_the_backpack_after_the_reload()
    {
        WindowThread.Run(() =>
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var data = Path.Combine(Path.GetTempPath(), "dk-shop-window", Guid.NewGuid().ToString("N"));
            try
            {
                using (var engine = Engine(data))
                {
                    using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f, Script = InputScript.Parse(ShopRunTests.Script) };
                    engine.Scenes.LoadScene("DKOffice");
                    ScriptedRun.OpeningSeen();
                    var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
                    void DrawUntil(int frame)
                    {
                        while (engine.Time.FrameCount < frame - 1) host.Frame();
                    }

                    // The walk through the lobby and the top floor to the shop is the headless run's (ShopRunTests);
                    // the window draws from the top floor's store point on: the shop, the purchases and the save.
                    host.PlayUndrawn(engine, 11400);
                    host.Open();
                    DrawUntil(11715);
                    Assert.True(PlayStoreItemBehaviour.instance != null, "the shop is open");
                    Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "shop-run-medicine-offers.png")));
                    DrawUntil(11770);
                    Assert.Equal(30f, m.PlayerPoint);
                    Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "shop-run-bought.png")));
                    DrawUntil(12816);
                    for (int i = 0; i < 600 && m.isSaving; i++) host.Frame();
                    Assert.True(m.LastSaveStored);
                }
                using (var engine = Engine(data))
                {
                    // The saved game, then B for the backpack once play has begun.
                    using var host = Open(engine, "200 press B");
                    engine.Scenes.LoadScene("DKOffice");
                    while (engine.Time.FrameCount < 260) host.Frame();
                    var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
                    Assert.True(m.GameIsReady);
                    Assert.Contains(m.DkControl!.ItemsOnBag, i => i.ItemID == "MEDICIN1");
                    Assert.True(host.SavePng(host.Frame(capture: true)!, Path.Combine(dir, "shop-run-backpack-after-load.png")));
                }
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        });
    }

    private static GameEngine Engine(string data)
    {
        return ScriptedRun.NewEngine(data, watchMissing: false);
    }

    private static DesktopHost Open(GameEngine engine, string script)
    {
        var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
        host.Open();
        host.Script = InputScript.Parse(script);
        return host;
    }
}
