/*
 * Checks that clip curves can drive component members, transforms and the active switch of
 * objects, not just bones. A curve names a component type and a member, with an optional path to a
 * child object; the tests build a clip in YAML, run frames of 0.1 s and read the members back. The
 * cases cover fields and properties, a member that does not exist, and a UI image animated while
 * game time stands still.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class PropertyCurveTests
{
    /// <summary>
    /// The curves find this type and its members by name, so renaming either means changing the
    /// YAML too. Color is a field and AnchoredPosition a property, which covers both kinds of
    /// member.
    /// </summary>
    public sealed class Panel : Component
    {
        public Color Color = Color.White;
        public Vector2 AnchoredPosition { get; set; }
        public float Fill;
    }

    [Fact]
    public void Curves_animate_members_by_path_and_switch_objects()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            layers:
              - states:
                  - name: Show
                    clip:
                      length: 1
                      properties:
                        - { property: Panel.color.a, keys: [[0, 0], [1, 1]] }
                        - { property: Panel.anchoredPosition.y, keys: [[0, -100], [1, 0]] }
                        - { path: Frame, property: GameObject.active, keys: [[0, 0], [0.55, 1]] }
                        - { path: Frame, property: Transform.localScale.x, keys: [[0, 2], [1, 2]] }
            """);
        var panel = a.GameObject.AddComponent<Panel>();
        var frame = AnimKit.Bone(a.Transform, "Frame", Vector3.Zero);
        host.RunFrames(5);
        // Five frames reach 0.5 s, halfway between the keys: alpha 0.5 and y -50. Red must keep
        // its 1, as the curve writes one component of the colour and not the whole.
        Assert.Equal(0.5f, panel.Color.A, 3);
        Assert.Equal(1f, panel.Color.R);
        Assert.Equal(-50f, panel.AnchoredPosition.Y, 2);
        // A straight line between the keys would already be at 0.5 / 0.55 = 0.91 here, yet the
        // object must stay off until the key at 0.55 is passed, which the next frame does at 0.6
        // s.
        Assert.False(frame.GameObject.ActiveSelf);
        Assert.Equal(2f, frame.LocalScale.X);
        host.RunFrames(1);
        Assert.True(frame.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_curve_on_a_missing_member_is_reported_and_skipped()
    {
        using var host = AnimKit.Host();
        var a = AnimKit.Animated("""
            layers: [{ states: [{ name: S, clip: { length: 1, properties: [{ property: Panel.nothing, keys: [[0, 1]] }] } }] }]
            """);
        a.GameObject.AddComponent<Panel>();
        // The bad curve must not throw out of the frame; the log is the only sign of it.
        host.RunFrames(2);
        Assert.True(host.Engine.Log.Contains("Panel has no member 'nothing'"));
    }

    [Fact]
    public void Ui_animator_fades_moves_and_fills_an_image()
    {
        using var host = AnimKit.Host();
        var rt = Engine.UI.RectTransform.Create("Blood");
        var image = rt.GameObject.AddComponent<Engine.UI.Image>();
        var a = rt.GameObject.AddComponent<Animator>();
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        a.RuntimeAnimatorController = AnimatorController.Parse("""
            parameters: [{ name: Show, type: Bool }]
            layers:
              - states:
                  - name: Hidden
                    clip: { length: 1, properties: [{ property: Image.color.a, keys: [[0, 0]] }] }
                    transitions: [{ to: Shown, duration: 0, conditions: [{ parameter: Show, mode: If }] }]
                  - name: Shown
                    clip:
                      length: 1
                      properties:
                        - { property: Image.color.a, keys: [[0, 0], [1, 1]] }
                        - { property: Image.fillAmount, keys: [[0, 1], [1, 0]] }
                        - { property: RectTransform.anchoredPosition.x, keys: [[0, 0], [1, 100]] }
            """);
        host.Engine.Time.Scale = 0f; // UI animators run on real time while the game is paused
        host.RunFrames(2);
        Assert.Equal(0f, image.Color.A);
        a.SetBool("Show", true);
        // The first of the six frames takes the transition and shows Shown at time 0; the other
        // five bring it to 0.5 s, the middle of all three curves.
        host.RunFrames(6);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(50f, rt.AnchoredPosition.X, 2);
    }
}
