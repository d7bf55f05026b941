namespace Dravik.Controller;

/// <summary>The settings record read without writing, as the controls read it at set-up.</summary>
internal static class PlayerSettings
{
    public static JsonClassSetting Read() =>
        DKUtils.SaveJsonSetting(false, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
}
