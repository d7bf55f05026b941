using Engine;
using Game.Tests.Content;

namespace Game.Tests.Flow;

/// <summary>The names the game looks up in its templates: a slip here fails silently at run time.</summary>
public class DisplayLintTests
{
    private static readonly string[] s_displayParts =
    {
        "CinematicFrame", "CinematicFrame/cmdSkip", "Dialog", "Dialog/DialogText", "Dialog/DialogText/TapClose", "Dialog/SaveMenu",
        "Dialog/SaveMenu/ProcessBar", "Dialog/Conversation", "Dialog/Conversation/lblText", "Dialog/Conversation/Photo",
        "Dialog/Conversation/lblName", "Dialog/cmdKey", "Dialog/cmdPoint", "MainCanvas", "MainCanvas/LeftButton",
        "MainCanvas/LeftButton/cmdItem", "MainCanvas/RightButton/cmdSnap", "MainCanvas/RightButton/cmdCamera",
        "MainCanvas/GameButton/cmdCommand", "MainCanvas/Map/MyMap", "MainCanvas/Map/MyMap/DOORS_MAP", "MainCanvas/Map/MyMap/COVER/Cvr_L",
        "MainCanvas/Map/MyMap/COVER/Cvr_R", "MainCanvas/Map/MyMap/COVER/Cvr_U", "MainCanvas/Map/MyMap/COVER/Cvr_D",
        "MainCanvas/PlayerPoint", "MainCanvas/LEFT_JOYSTICK", "MainCanvas/RIGHT_JOYSTICK", "MainCanvas/ElevatorIndicator",
        "MainCanvas/ElevatorIndicator/LCD/Text", "MainCanvas/ElevatorIndicator/cmdUp", "MainCanvas/ElevatorIndicator/cmdDown",
        "MainCanvas/ElevatorIndicator/cmdGo", "BloodScreen", "BloodScreen/Text", "FadeScreen", "Rotator",
    };

    [Fact]
    public void The_display_template_has_every_part_the_game_looks_up()
    {
        using var s = new ShippedContent();
        var display = Resources.Load<GameObject>("GAME_SCENE_ATTRIBUT/ControllerDKThirdPerson")!;
        Assert.All(s_displayParts, p => Assert.True(display.Transform.Find(p) is not null, $"missing {p}"));
        Assert.NotNull(display.Transform.Find("BloodScreen")!.GameObject.GetComponent<Engine.UI.Button>());
        Assert.NotNull(display.Transform.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<Dravik.Controller.DKJoystick>());
        Assert.NotNull(display.Transform.Find("FadeScreen")!.GameObject.GetComponent<Engine.UI.Image>());
    }

    [Theory]
    [InlineData("UIItems/Prefab/Loading", "MessageText", "LoadBarBG/LoadBar")]
    [InlineData("UIItems/Prefab/MsgBoxFrame", "MsgBox/Text", "MsgBox/cmdYes", "MsgBox/cmdNo", "MsgBox/cmdOK")]
    [InlineData("UIItems/Map/MapIcon", "Icon")]
    [InlineData("UIItems/Map/FLOORPARENT")]
    [InlineData("UIItems/Map/LABEL")]
    [InlineData("UIItems/Map/Door")]
    [InlineData("GAME_SCENE_ATTRIBUT/DKThirdPersonCamera", "MainCamera")]
    [InlineData("GAME_SCENE_ATTRIBUT/EventSystem")]
    [InlineData("ItemPrefab/OSTMusic")]
    public void The_templates_the_game_creates_exist_with_their_parts(string path, params string[] parts)
    {
        using var s = new ShippedContent();
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        Assert.All(parts, p => Assert.True(template!.Transform.Find(p) is not null, $"{path} lacks {p}"));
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
