namespace Dravik;

public static partial class DKUtils
{
    /// <summary>
    /// Makes a copy of the template at resource path <paramref name="Prefab"/> under
    /// <paramref name="ParentObject"/> at <paramref name="Posision"/> with the Euler angles
    /// <paramref name="Rotation"/> (degrees); with <paramref name="isRect"/> its rectangle's anchored position is
    /// (x, z) of the position; <paramref name="Rename"/>, when given, names it. A failure logs
    /// "Prefab: '…' TIDAK ADA / SALAH PATH !!" and gives what was made so far: none when the template is
    /// missing, the copy when placing or naming it failed.
    /// </summary>
    public static GameObject? LoadGameObject(string Prefab, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, string? Rename, bool isRect)
    {
        GameObject? copy = null;
        try
        {
            var template = GameEngine.Current.Resources.Load<GameObject>(Prefab).OrNull() ?? throw new InvalidOperationException("missing template");
            copy = EngineObject.Instantiate(template, Posision, MathX.Euler(Rotation), ParentObject);
            if (isRect)
            {
                var rect = (copy.Transform as Engine.UI.RectTransform).OrNull() ?? throw new InvalidOperationException("not a display element");
                rect.AnchoredPosition = new Vector2(Posision.X, Posision.Z);
            }
            if (!string.IsNullOrEmpty(Rename)) copy.Name = Rename;
            return copy;
        }
        catch (Exception e) when (e is InvalidOperationException or ContentException)
        {
            Log.Error("Prefab: '" + Prefab + "' TIDAK ADA / SALAH PATH !!");
            // Damaged rather than missing: handed to the engine, which ends the run after this frame
            // with the file and line.
            if (e is ContentException) Log.Exception(e);
            return copy;
        }
    }
}
