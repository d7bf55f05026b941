namespace Dravik;

/// <summary>Where a copy's given pose is taken.</summary>
public enum TemplatePose
{
    /// <summary>Position and rotation in the world.</summary>
    World,

    /// <summary>Position and rotation in the parent's space.</summary>
    Local,

    /// <summary>The world rotation, and the position in the parent's space.</summary>
    LocalPosition,

    /// <summary>The world pose, and the display element's anchored position set to (x, z) of the position.</summary>
    Anchored,

    /// <summary>The pose in the parent's space, and the display element's anchored position set to (x, y).</summary>
    LocalAnchored,

    /// <summary>The template's own pose, taken in the parent's space; the given pose is not used.</summary>
    AsTemplate,
}

/// <summary>What a copy of a template that does not exist does.</summary>
public enum MissingTemplate
{
    /// <summary>Logs an error line and gives null.</summary>
    Log,

    /// <summary>Gives null without a word (effects that may be left out).</summary>
    Quiet,

    /// <summary>Raises <see cref="InvalidOperationException"/> with the error line.</summary>
    Throw,
}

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
    public static GameObject? LoadGameObject(string Prefab, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, string? Rename, bool isRect) =>
        CopyTemplate(Prefab, ParentObject, Posision, MathX.Euler(Rotation), isRect ? TemplatePose.Anchored : TemplatePose.World, rename: Rename);

    /// <summary>The error line of a template that is missing.</summary>
    public static string MissingTemplateLine(string path) => "Prefab: '" + path + "' TIDAK ADA / SALAH PATH !!";

    /// <summary>
    /// The one way the game makes a copy of a template: at <paramref name="position"/> and
    /// <paramref name="rotation"/> taken as <paramref name="pose"/> says, under <paramref name="parent"/> (the
    /// scene's top level when none); with <paramref name="parentAfter"/> it is made at the top level and only
    /// then moved under the parent, so that it wakes up even under a hidden parent. Then named
    /// <paramref name="rename"/> (when not empty), scaled to <paramref name="scale"/>, shown or hidden as
    /// <paramref name="active"/> says, and handed to <paramref name="then"/>. A missing template does what
    /// <paramref name="missing"/> says, with <paramref name="missingLine"/> (or the usual line) as its words; a
    /// template that exists but does not load is logged with its file and line and handed to the engine, which
    /// ends the run after this frame; whatever was made by then is given back.
    /// </summary>
    public static GameObject? CopyTemplate(string path, Transform? parent, Vector3 position, Quaternion rotation,
        TemplatePose pose = TemplatePose.World, bool parentAfter = false, string? rename = null, Vector3? scale = null, bool? active = null,
        MissingTemplate missing = MissingTemplate.Log, string? missingLine = null, Action<GameObject>? then = null)
    {
        GameObject? copy = null;
        try
        {
            var template = GameEngine.Current.Resources.Load<GameObject>(path);
            if (template == null)
            {
                var line = missingLine ?? MissingTemplateLine(path);
                if (missing == MissingTemplate.Throw) throw new InvalidOperationException(line);
                if (missing == MissingTemplate.Log) Log.Error(line);
                return null;
            }
            copy = pose == TemplatePose.AsTemplate ? EngineObject.Instantiate(template!, parentAfter ? null : parent, false)
                : parentAfter ? EngineObject.Instantiate(template!, position, rotation)
                : EngineObject.Instantiate(template!, position, rotation, parent);
            if (parentAfter && parent != null) copy.Transform.SetParent(parent, pose is TemplatePose.World or TemplatePose.Anchored);
            var t = copy.Transform;
            switch (pose)
            {
                case TemplatePose.Local:
                    t.LocalPosition = position;
                    t.LocalRotation = rotation;
                    break;
                case TemplatePose.LocalPosition:
                    t.LocalPosition = position;
                    break;
                case TemplatePose.LocalAnchored:
                    t.LocalPosition = position;
                    t.LocalRotation = rotation;
                    if (t is Engine.UI.RectTransform anchored) anchored.AnchoredPosition = new Vector2(position.X, position.Y);
                    break;
                case TemplatePose.Anchored:
                    if (t is Engine.UI.RectTransform rect) rect.AnchoredPosition = new Vector2(position.X, position.Z);
                    else Log.Warn($"{path}: placed by its anchors, but it is not a display element");
                    break;
            }
            if (!string.IsNullOrEmpty(rename)) copy.Name = rename;
            if (scale is { } s) t.LocalScale = s;
            if (active is { } on) copy.SetActive(on);
            then?.Invoke(copy);
            return copy;
        }
        catch (ContentException e)
        {
            Log.Error(missingLine ?? MissingTemplateLine(path));
            Log.Exception(e);
            return copy;
        }
    }
}
