namespace Engine;

public static class EngineObjectExtensions
{
    /// <summary>The object while it is alive, else a real null: a destroyed object is still a live
    /// reference to <c>?.</c>, <c>??</c> and <c>is null</c>, so game code puts this before them.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj ? obj : null;
}
