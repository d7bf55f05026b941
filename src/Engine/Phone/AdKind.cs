/*
 * Decides how an ad shows: banners toggle visibility, other kinds occupy the single overlay.
 */
namespace Engine;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
