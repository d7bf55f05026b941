using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases in code for the UI tests.</summary>
internal static class UIKit
{
    /// <summary>A test engine with a 1280x720 screen, an empty loaded scene and no canvas yet.</summary>
    public static TestEngine Start()
    {
        var t = new TestEngine();
        Screen(t, 1280, 720);
        t.LoadEmpty();
        return t;
    }

    public static void Pointer(TestEngine t, int id, float x, float y, bool down) => t.Engine.Input.SetPointer(id, new Vector2(x, y), down);

    /// <summary>The mouse goes down at x, y, moves up by <paramref name="stepY"/> pixels a frame for
    /// <paramref name="steps"/> frames and is released there.</summary>
    public static void DragUp(TestEngine t, float x, float y, float stepY, int steps)
    {
        Pointer(t, 0, x, y, true);
        t.Host.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Pointer(t, 0, x, y + stepY * i, true);
            t.Host.RunFrames(1);
        }
        Pointer(t, 0, x, y + stepY * steps, false);
        t.Host.RunFrames(1);
    }

    /// <summary>Pointer <paramref name="id"/> goes down at one point and up at another, a frame each.</summary>
    public static void Tap(TestEngine t, float x, float y, int id = 0, float? upX = null, float? upY = null)
    {
        Pointer(t, id, x, y, true);
        t.Host.RunFrames(1);
        Pointer(t, id, upX ?? x, upY ?? y, false);
        t.Host.RunFrames(1);
    }

    /// <summary>A screen canvas scaled from a 1280x720 reference (matching height) with an event system.</summary>
    public static Canvas Canvas(float match = 1f, bool eventSystem = true)
    {
        if (eventSystem) new GameObject("EventSystem").AddComponent<EventSystem>();
        var rt = RectTransform.Create("Canvas");
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        return rt.GameObject.AddComponent<Canvas>();
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        if (pivot is { } p) rt.Pivot = p;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred-anchor rectangle with an image (a raycast target).</summary>
    public static T Widget<T>(Transform parent, string name, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), pos, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<T>();
    }

    public static void Screen(TestEngine t, int width, int height)
    {
        t.Engine.Screen.Width = width;
        t.Engine.Screen.Height = height;
    }

    /// <summary>Screen bounds of a rectangle (a screen canvas's world space is pixels).</summary>
    public static Engine.UI.Rect Bounds(RectTransform rt) => RectTransformUtility.ScreenBounds(rt, null);
}
