/*
 * Drives the shop through its own buttons inside one window session and saves a picture after each
 * step. Every step builds on the shelf, selection or question left by the one before, so the
 * presses can't be reordered freely. The assertions check that the shop exists, starts on index 0
 * and that each PNG is saved; what the pictures show is left to the eye.
 */
using Dravik.Store;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>The shop drawn in the window: each shelf, a selected item with its offers and the buy question,
/// written as screenshots under the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class ShopWindowTests
{
    [Fact]
    public void The_shop_draws_each_shelf_an_item_with_its_offers_and_the_buy_question()
    {
        WindowThread.Run(() =>
        {
            using var w = new WindowSession();
            var m = w.StartOffice();
            m.PlayerPoint = 12500f;
            m.GameControl!.OpenStore(true, null, true);
            var shop = PlayStoreItemBehaviour.instance!;
            Assert.NotNull(shop);
            w.Run(130);
            Assert.Equal(0, shop.CurIndex);
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            var panel = shop.Transform.Find("StoreMenu/Panel")!;
            string[] names = { "weapon", "ammo", "medicine", "other" };
            // The index picks both the panel's child and the file name, so the two orders must
            // match: i = 2 presses the third child and writes shop-medicine.png.
            for (int i = 0; i < 4; i++)
            {
                panel.GetChild(i).GameObject.GetComponent<Button>()!.Press();
                Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, $"shop-{names[i]}.png")));
            }
            // The loop ends on the fourth shelf, so the medicine shelf is pressed again before
            // MEDICIN1 is looked up in the item list.
            panel.GetChild(2).GameObject.GetComponent<Button>()!.Press();
            w.Run(2);
            shop.ItemContent!.GetChild(0).Find("MEDICIN1")!.GameObject.GetComponent<Button>()!.Press();
            Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, "shop-medicine-selected.png")));
            shop.ViewerContent!.GetChild(1).GameObject.GetComponent<Button>()!.Press();
            Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, "shop-question.png")));
            // Answers the question left up by the last picture before moving on to the weapon
            // shelf.
            shop.MsgBoxFrame!.Find("MsgBox/cmdNo")!.GameObject.GetComponent<Button>()!.Press();
            panel.GetChild(0).GameObject.GetComponent<Button>()!.Press();
            w.Run(2);
            shop.ItemContent!.GetChild(0).Find("DEAGLE")!.GameObject.GetComponent<Button>()!.Press();
            Assert.True(w.Host.SavePng(w.Run(3), Path.Combine(dir, "shop-weapon-selected.png")));
        });
    }
}
