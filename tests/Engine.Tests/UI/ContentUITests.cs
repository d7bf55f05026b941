using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ContentUITests
{
    [Fact]
    public void A_template_authors_rect_transforms_and_widgets_and_its_copies_lay_out_under_a_canvas()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var template = Resources.Load<GameObject>("Templates/UIPanel")!;
        var panel = EngineObject.Instantiate(template, canvas.Transform);
        var rt = Assert.IsType<RectTransform>(panel.Transform);

        Assert.Equal(new Vector2(1240, 120), rt.Size);
        Assert.Equal(new Engine.UI.Rect(20, 10, 1240, 120), UIKit.Bounds(rt));
        var ok = (RectTransform)rt.Find("OK")!;
        Assert.Equal(new Engine.UI.Rect(1170, 20, 80, 40), UIKit.Bounds(ok));
        var title = rt.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(("Tas", 20, TextAnchor.MiddleCenter), (title.Value, title.FontSize, title.Alignment));
        Assert.Equal(new Color(0x20 / 255f, 0x20 / 255f, 0x20 / 255f, 0x80 / 255f), panel.GetComponent<Image>()!.Color);
        var image = ok.GameObject.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.25f), (image.Type, image.FillMethod, image.FillAmount));
        Assert.False(ok.GameObject.GetComponent<Button>()!.Interactable);

        // Anchored position set by code after instantiation, as the game does for rows and marks.
        ok.AnchoredPosition = new Vector2(-100, 50);
        Assert.Equal(new Engine.UI.Rect(1080, 60, 80, 40), UIKit.Bounds(ok));
    }
}
