namespace Engine;

/// <summary>Where a video player's frames go.</summary>
public enum VideoRenderMode
{
    /// <summary>Over the target camera's view (its near plane), at the player's camera alpha.</summary>
    CameraNearPlane,

    /// <summary>Into the player's target texture (UI images, materials).</summary>
    RenderTexture,

    /// <summary>Only through the player's frame properties.</summary>
    ApiOnly,
}
