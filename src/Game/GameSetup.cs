namespace Dravik;

/// <summary>What the game registers with a new engine before its first scene loads.</summary>
public static class GameSetup
{
    /// <summary>The scene the executable opens when none is named.</summary>
    public static string StartScene { get; set; } = "MainMenu";

    public static void Configure(GameEngine engine)
    {
        // Make sure the game's component types are visible to the content loader.
        _ = typeof(GameSetup).Assembly;
        // Characters' bones and worn parts live on layers of their own.
        Dravik.Ragdoll.CharacterLayers.Define();
        // The level's floors and walls too, before a scene names them.
        LevelLayers.Define();
        // The utilities start once per process: device identity, default weapons, the ads manager.
        DKUtils.InitializeUtilities(false);
    }
}
