using Dravik;
using Dravik.Manager;
using Dravik.Store;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ShopRun.input played on "DKOffice" headless with the desktop controls, keys and
/// pointer only: the points come from play (the lobby's zombies dying on the cable, the top floor's zombies shot
/// with the pistol from the security room, the coins lying on the floors), the top floor's store point opens the
/// shop, a pack too dear is refused and nothing changes, the shotgun shells and a first aid kit are bought with the
/// points the run has, and the game is saved at the field radio; the next start of the game on the same data
/// folder finds both in the backpack and the balance spent.
/// </summary>
public sealed class ShopRunTests
{
    public static string Script => File.ReadAllText(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "ShopRun.input"));

    private static GameManager Manager => GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;

    private static int Shells(GameManager m) => m.DkControl!.BulletOnBag.Where(b => b.BulletID == "SHOTGUN.AMMO").Sum(b => b.BulletValue);

    private static int Kits(GameManager m) => m.DkControl!.ItemsOnBag.Where(i => i.ItemID == "MEDICIN1").Sum(i => i.Value);

    [Fact]
    public void The_shop_run_earns_its_points_buys_ammunition_and_a_medicine_and_both_survive_a_save_and_a_reload()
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

                // The lobby: both zombies die on the cable; their coins and the one by the west wall are taken
                // (10 and 5 lying on the floor, 50 and 40 from the zombies, whose values are drawn when they are made).
                To(4750);
                Assert.Equal(2, m.playMgr!.Kill);
                Assert.Equal(105f, m.PlayerPoint);
                Assert.Contains(m.DkControl!.WeaponOnBag, w => w.TypeOfWeapon == WeaponTipe.BarettaM9);

                To(4951);
                Assert.Equal(2, m.CurrentFloorIndex);
                // The break room's card in its pick-up panel, named and described.
                To(10555);
                var cardPanel = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/GetItemInfo")!;
                Assert.Equal("Access card", cardPanel.Find("lblItemName")!.GameObject.GetComponentInChildren<Text>(true)!.Value);
                Assert.StartsWith("An office access card", cardPanel.Find("lblDesc")!.GameObject.GetComponentInChildren<Text>(true)!.Value, StringComparison.Ordinal);
                // Three of the top floor's zombies shot dead by the elevator, their coins taken on the way to the card.
                To(10600);
                Assert.Equal(5, m.playMgr.Kill);
                Assert.Contains(m.DkControl.ItemsOnBag, i => i.TheCode == "OFFICE.1");
                Assert.Equal(265f, m.PlayerPoint);

                To(11510);
                Assert.Equal(280f, m.PlayerPoint);
                var shop = PlayStoreItemBehaviour.instance;
                Assert.True(shop != null && shop!.GameObject.ActiveInHierarchy, $"the store point opened the shop (the player stands at {m.MainPlayer!.Transform.Position})");
                Assert.Equal(0, shop!.CurIndex);
                string Message() => shop!.MsgBoxFrame!.Find("MsgBox/Text")!.GameObject.GetComponent<Text>()!.Value;

                // Too dear: refused, nothing charged or given.
                To(11600);
                Assert.Equal(DKUtils.Translate("MONEYNOTENOUGHT", false), Message());
                Assert.Equal(280f, m.PlayerPoint);
                Assert.Equal(0, Shells(m));

                // The 50 shells for 100.
                To(11670);
                Assert.Equal(50, Shells(m));
                Assert.Equal(180f, m.PlayerPoint);
                Assert.Equal("180", shop.txtMyMoney!.Value);

                // A first aid kit for 150 of what is left.
                Assert.Equal(0, Kits(m));
                To(11760);
                Assert.Equal(1, Kits(m));
                Assert.Equal(30f, m.PlayerPoint);
                Assert.Equal("30", shop.txtMyMoney!.Value);

                To(11810);
                Assert.True(PlayStoreItemBehaviour.instance == null || !PlayStoreItemBehaviour.instance!.GameObject.ActiveInHierarchy, "the shop was left");

                To(12816);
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
                Assert.Equal(1, Kits(m));
                Assert.Equal(30f, m.PlayerPoint);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
