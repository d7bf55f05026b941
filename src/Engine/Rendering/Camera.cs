using System.Numerics;

namespace Engine;

/// <summary>A perspective camera looking along its object's +Z. The host draws through the enabled
/// camera of the highest depth (the main one).</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public float Depth;
    public bool ClearToBackground = true;

    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask = Layers.All;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameEngine.Current.Live<Camera>().Items)
            {
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.CompareTag("MainCamera") && !best.CompareTag("MainCamera")))
                    best = c;
            }
            return best;
        }
    }

    protected override void OnEnable() => Engine.Live<Camera>().Add(this);
    protected override void OnDisable() => Engine.Live<Camera>().Remove(this);

    public float Aspect => Engine.Screen.Height == 0 ? 1f : (float)Engine.Screen.Width / Engine.Screen.Height;

    /// <summary>World to view (camera at origin looking along +Z), left-handed.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    /// <summary>Screen pixels (origin bottom left, y up) and depth in metres in front of the camera.
    /// A point behind the camera gives (0, 0, negative depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var ls = Transform.LossyScale;
        local *= ls; // undo scale so depth is in metres
        if (local.Z <= 1e-5f) return new Vector3(0, 0, local.Z);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = local.X / (local.Z * tanHalf * Aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        float sx = (ndcX * 0.5f + 0.5f) * Engine.Screen.Width;
        float sy = (ndcY * 0.5f + 0.5f) * Engine.Screen.Height;
        return new Vector3(sx, sy, local.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = screen.X / MathF.Max(1, Engine.Screen.Width) * 2f - 1f;
        float ndcY = screen.Y / MathF.Max(1, Engine.Screen.Height) * 2f - 1f;
        var dirLocal = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(dirLocal)));
    }
}
