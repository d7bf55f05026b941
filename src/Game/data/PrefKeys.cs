namespace Dravik;

/// <summary>
/// Every key the game keeps in the preference store. A key is only ever named through these constants:
/// a mistyped literal would read 0 or "" without a word, where a mistyped constant does not build.
/// </summary>
public static class PrefKeys
{
    // Passing a game between scenes and menus.
    /// <summary>The whole save text handed to a scene that loads it (a passage to another scene, a load from the menu).</summary>
    public const string SaveDataScene = "SAVE_DATA_SCENE";
    /// <summary>The path of the arrival object of a passage from another scene.</summary>
    public const string DataChangeScene = "DATA_CHANGE_SCENE";
    /// <summary>The scene of the last story save ("Load Game").</summary>
    public const string LastSaveScene = "LastSaveScene";
    /// <summary>1 while the menu's loading bar goes on into the scene (from a quarter).</summary>
    public const string GameLoading = "GAMELOADING";
    /// <summary>The arcade stage being played; empty in a story game.</summary>
    public const string ArcadeId = "ARCADEID";
    /// <summary>The floor an arcade stage starts on.</summary>
    public const string ArcadeFloor = "ARCADE_FLOOR";

    // Settings (1 on, 0 off unless said).
    public const string Particles = "GAME_PARTICLE";
    public const string ImageEffects = "GAME_IMAGEFX";
    public const string LightShafts = "GAME_LIGHTSHAFT";
    public const string CameraMode = "GAME_CAMERAMODE";
    public const string Vibration = "GAME_VIBRA";
    public const string VibrateOnZombieAttack = "GAME_VIBRA_ATTACK";
    public const string VibrateOnShot = "GAME_VIBRA_SHOOT";
    public const string VibrateOnDeath = "GAME_VIBRA_DIE";
    public const string VibrateOnExplosion = "GAME_VIBRA_EXPLO";
    public const string VibrateOnNotice = "GAME_VIBRA_NOTIF";
    /// <summary>The master volume, 0 to 1 (a float).</summary>
    public const string Volume = "GAME_VOLUME";
    /// <summary>1 when the volume is 0: nothing is played.</summary>
    public const string IsMute = "isMute";

    // Budgets set at start.
    /// <summary>How many hit particles may live at once.</summary>
    public const string MaxParticle = "MaxParticle";
    /// <summary>How many sound sources may play at once.</summary>
    public const string MaxSound = "MaxSound";
}
