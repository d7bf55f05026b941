using Engine.UI;

namespace Dravik.Manager;

// Until the settings panel ships, the display's menu button asks whether to quit to the title, so that a game
// can always be left for the menu. Once the panel's template is there the panel answers the button instead.
public partial class GameManager
{
    /// <summary>Resource path of the settings panel's template.</summary>
    public const string SettingPanelTemplate = "UIItems/Prefab/SettingPanelDialog";

    private void BindMenuButtonFallback()
    {
        var button = GameObject.Find("ControllerDKThirdPerson/MainCanvas/ButtonMenu/cmdSetting").OrNull()?.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.AddListener(() =>
        {
            if (!Engine.Resources.Exists(SettingPanelTemplate, ".yaml") && GameIsReady && !isquitGame)
                HitMe(isPlayerDeath: false, isMain: false, isEnd: false, isQuitGame: 1);
        });
    }
}
