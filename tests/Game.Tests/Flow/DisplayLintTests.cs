using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>What the game takes from the display and its animators: a slip here fails silently at run time.</summary>
public class DisplayLintTests
{
    // That every part and template the game names exists is ContentLintTests' work; here, that the parts
    // carry the components the game takes from them.
    [Fact]
    public void The_display_parts_carry_the_components_the_game_uses()
    {
        using var s = new ShippedContent();
        var display = Resources.Load<GameObject>("GAME_SCENE_ATTRIBUT/ControllerDKThirdPerson")!;
        Assert.NotNull(display.Transform.Find("BloodScreen")!.GameObject.GetComponent<Engine.UI.Button>());
        Assert.NotNull(display.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<Dravik.Controller.DKJoystick>());
        Assert.NotNull(display.Transform.Find("FadeScreen")!.GameObject.GetComponent<Engine.UI.Image>());
    }

    [Theory]
    [InlineData("Animator/UI/BloodScreen", "DieScreen", "MissionFailed")]
    [InlineData("Animator/UI/CinematicFrame", "FrameDefaultHide", "FrameHide")]
    public void The_display_animators_have_the_states_the_game_plays(string path, params string[] states)
    {
        using var s = new ShippedContent();
        var controller = Resources.Load<AnimatorController>(path)!;
        var names = controller.Layers[0].States.Select(st => st.Name).ToList();
        Assert.All(states, st => Assert.Contains(st, names));
    }
}
