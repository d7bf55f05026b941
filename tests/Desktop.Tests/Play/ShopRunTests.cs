using Dravik;
using Dravik.Manager;
using Dravik.Store;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ShopRun.input played on "DKOffice" headless with the desktop controls, keys and
/// pointer only: the points come from the lobby's zombies killed in play, the top floor's store point opens the
/// shop, a pack too dear is refused and nothing changes, the shotgun shells are bought with every point the run
/// has, the first aid kit is refused, and the game is saved at the field radio; the next start of the game on
/// the same data folder finds the shells in the backpack and the balance spent.
/// </summary>
public sealed class ShopRunTests
{
    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ShopRun.input"));

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    private static int Shells(GameManager m) => m.DkControl!.BulletOnBag.Where(b => b.BulletID == "SHOTGUN.AMMO").Sum(b => b.BulletValue);

    [Fact]
    public void The_shop_run_earns_its_points_buys_what_they_pay_for_and_the_purchase_survives_a_save_and_a_reload()
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-shop-run", Guid.NewGuid().ToString("N"));
        try
        {
            using (var engine = SaveRunTests.Engine(data, openingSeen: true))
            {
                using var host = new HeadlessHost(engine) { Script = InputScript.Parse(Script) };
                var m = Manager;
                void To(int frame)
                {
                    while (engine.Time.FrameCount < frame) host.Step();
                }

                To(3400);
                Assert.Equal(2, m.playMgr!.Kill);
                Assert.Equal(100f, m.PlayerPoint);

                To(3645);
                Assert.Equal(2, m.CurrentFloorIndex);
                To(4287);
                Assert.Contains(m.DkControl!.ItemsOnBag, i => i.TheCode == "OFFICE.1");

                To(5147);
                var shop = PlayStoreItemBehaviour.instance;
                Assert.True(shop != null && shop!.GameObject.ActiveInHierarchy, $"the store point opened the shop (the player stands at {m.MainPlayer!.Transform.Position})");
                Assert.Equal(0, shop!.CurIndex);
                string Message() => shop!.MsgBoxFrame!.Find("MsgBox/Text")!.GameObject.GetComponent<Text>()!.Value;

                // Too dear: refused, nothing charged or given.
                To(5237);
                Assert.Equal(DKUtils.Translate("MONEYNOTENOUGHT", false), Message());
                Assert.Equal(100f, m.PlayerPoint);
                Assert.Equal(0, Shells(m));

                // The 50 shells for every point the run earned.
                To(5307);
                Assert.Equal(50, Shells(m));
                Assert.Equal(0f, m.PlayerPoint);
                Assert.Equal("0", shop.txtMyMoney!.Value);

                // The first aid kit: refused, the medicine stays where it was.
                int kits = m.DkControl.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value);
                To(5397);
                Assert.Equal(DKUtils.Translate("MONEYNOTENOUGHT", false), Message());
                Assert.Equal(kits, m.DkControl.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value));

                To(5447);
                Assert.True(PlayStoreItemBehaviour.instance == null || !PlayStoreItemBehaviour.instance!.GameObject.ActiveInHierarchy, "the shop was left");

                To(6647);
                Assert.True(m.isSaving || m.LastSaveStored, $"the save runs at the field radio (the player stands at {m.MainPlayer!.Transform.Position})");
                host.RunUntil(() => !m.isSaving, 10f, "the save ends");
                Assert.True(m.LastSaveStored);
            }
            using (var engine = SaveRunTests.Engine(data))
            {
                using var host = new HeadlessHost(engine);
                var m = Manager;
                host.RunUntil(() => m.GameIsReady, 10f, "the saved game is loaded");
                Assert.Equal(2, m.CurrentFloorIndex);
                Assert.Equal(50, Shells(m));
                Assert.Equal(0f, m.PlayerPoint);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
