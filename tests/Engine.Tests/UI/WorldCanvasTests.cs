/*
 * Checks how taps are shared between screen canvases, canvases placed in the world and objects
 * without UI, and also that UI properties can be set by name. A tap is offered to screen UI before
 * a world canvas, which is reached through the camera, or an added IPointerRaycaster.
 * FixedRaycaster and ClickProbe serve the second test: one reports a chosen object as hit, the
 * other counts the clicks that arrive. The first test is a sequence on a single scene, where the
 * camera and the overlay are changed between taps, so its steps depend on their order.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Stands in for the physics service's collider raycaster.</summary>
internal sealed class FixedRaycaster : IPointerRaycaster
{
    /// <summary>
    /// The object reported as hit wherever the pointer is; while it is null each raycast is a miss.
    /// </summary>
    public GameObject? Target;
    public int Priority => 0;

    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        // The result is filled in on a miss too, since an out parameter must be set; the return
        // value tells whether it counts.
        result = new RaycastResult(Target, null, screenPosition, Vector3.Zero, 5f);
        return Target is not null;
    }
}

public sealed class ClickProbe : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

public class WorldCanvasTests
{
    /// <summary>
    /// Taps with pointer 3, while the widget tests use pointer 0, so these clicks also show that
    /// another pointer id works.
    /// </summary>
    private static void Tap(TestEngine t, float x, float y) => UIKit.Tap(t, x, y, id: 3);

    [Fact]
    public void A_world_canvas_takes_taps_through_the_camera_and_screen_canvases_stay_on_top()
    {
        using var t = UIKit.Start();
        var cam = new GameObject("MainCamera").AddComponent<Camera>();
        cam.Tag = "MainCamera";
        cam.FieldOfView = 60;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // A 2 m x 1 m sign 10 m ahead, 200 x 100 reference pixels at 0.01 m each, with a button.
        var sign = RectTransform.Create("MyPowerIndicator");
        sign.SizeDelta = new Vector2(200, 100);
        sign.LocalPosition = new Vector3(0, 0, 10);
        sign.LocalScale = new Vector3(0.01f);
        sign.GameObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // The button's centre is 50 units right of the sign's, which at 0.01 m per unit is x 0.5
        // m. The button covers the right half of the sign.
        var give = UIKit.Widget<Button>(sign, "cmdGive", new Vector2(50, 0), new Vector2(100, 100));
        int gives = 0;
        give.OnClick.AddListener(() => gives++);
        t.Host.RunFrames(1);

        var centre = RectTransformUtility.WorldToScreenPoint(cam, give.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 10), give.Transform.Position) < 1e-4f);
        // At 10 m the view is 10 * tan(30°) = 5.77 m high from the centre and 10.26 m wide to each
        // side. So 0.5 m is 0.0487 of the half width, about 31 pixels, and the centre falls near x
        // 671.
        Assert.Equal(640 + 0.5f / (10 * MathF.Tan(30 * MathX.Deg2Rad) * 1280f / 720f) * 640, centre.X, 2);
        Tap(t, centre.X, centre.Y);
        Assert.Equal(1, gives);
        Tap(t, 640 - 100, 360); // on the sign, left of the button
        Assert.Equal(1, gives);

        // A screen canvas over the same spot blocks the world one.
        var overlay = UIKit.Canvas(eventSystem: false);
        UIKit.Rect(overlay.Transform, "Blocker", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        Tap(t, centre.X, centre.Y);
        Assert.Equal(1, gives);
        // A screen area that passes its taps on can still find the button under it.
        Assert.Same(give.GameObject, t.Engine.System<UISystem>().RaycastWorldCanvases(centre).GameObject);
        // The overlay has to go before the next step; otherwise it would go on blocking the taps,
        // and the miss would not show that the camera's direction matters.
        overlay.GameObject.SetActive(false);

        // Turned away, the sign is behind the camera and takes nothing.
        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Taps the point computed before the turn, where the button used to be.
        Tap(t, centre.X, centre.Y);
        Assert.Equal(1, gives);
        // The turned camera must also keep the sign out of the draw list, not merely out of reach
        // of taps.
        Assert.DoesNotContain(t.Engine.System<UISystem>().BuildDrawList().Commands, c => c.Kind == UIDrawKind.Triangles);
    }

    [Fact]
    public void Taps_missing_the_UI_go_to_the_world_raycaster_and_never_through_a_UI_target()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        UIKit.Widget<Button>(canvas.Transform, "Pause", new Vector2(0, 300), new Vector2(100, 60));
        var crate = new GameObject("Crate").AddComponent<ClickProbe>();
        // This raycaster would report the crate under any point, so the second tap leaves the
        // count at 1 only because the button takes it first.
        var raycaster = new FixedRaycaster { Target = crate.GameObject };
        t.Engine.System<UISystem>().AddRaycaster(raycaster);
        t.Host.RunFrames(1);

        Tap(t, 200, 200);
        Assert.Equal(1, crate.Clicks);
        // The button is centred 300 above the middle of the screen, at (640, 660).
        Tap(t, 640, 660); // on the pause button
        Assert.Equal(1, crate.Clicks);
    }

    [Fact]
    public void Animation_curves_set_UI_properties_by_name()
    {
        using var t = UIKit.Start();
        var canvas = UIKit.Canvas();
        var rt = UIKit.Rect(canvas.Transform, "BloodScreen", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var image = rt.GameObject.AddComponent<Image>();
        // The properties are split between the rectangle and the image, and a name counts as known
        // when either of them accepts it.
        IAnimatedProperties[] targets = { rt, image };
        // Each case writes through the name and reads back through the typed property, so a name
        // wired to the wrong field shows up. Size.X equals sizeDelta.x here because the anchors
        // coincide and add no width.
        var cases = new (string Name, float Value, Func<float> Read)[]
        {
            ("anchoredPosition.y", 42, () => rt.AnchoredPosition.Y),
            ("sizeDelta.x", 300, () => rt.Size.X),
            ("localScale.y", 2, () => rt.LocalScale.Y),
            ("localEulerAngles.z", 25, () => rt.LocalEulerAngles.Z),
            ("color.a", 0.25f, () => image.Color.A),
            ("fillAmount", 0.5f, () => image.FillAmount),
        };
        foreach (var (name, value, read) in cases)
        {
            Assert.Contains(targets, x => x.TrySetProperty(name, value));
            Assert.Equal(value, read(), 3);
            Assert.Contains(targets, x => x.TryGetProperty(name, out var v) && MathF.Abs(v - value) < 1e-3f);
        }
        // An unknown name must be refused with false by both targets, not with an exception.
        Assert.DoesNotContain(targets, x => x.TrySetProperty("nonsense", 1));
    }
}
