namespace Dravik.Manager;

/// <summary>
/// Readers of the texts of a conversation: a line's shown text and its pause values, and the poses of the
/// camera and IK tracks. Sub-fields are separated by "|" and counted from 0; numbers are invariant. A field
/// that is missing or no number reads as 0 (a mode as -1, which moves nothing), so a damaged entry of an
/// authored story never stops a conversation.
/// </summary>
public static class TrackText
{
    /// <summary>The shown text of a line's language text (field 0, trimmed); "" for none.</summary>
    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return Field(text.Trim(), 0).Trim();
    }

    /// <summary>Seconds of the <paramref name="pauseIndex"/>-th pause (from 0) of a line's language text:
    /// the value at that place of field 1 (values separated by ","), or 1 when there is none or it is empty.</summary>
    public static float PauseSeconds(string? text, int pauseIndex)
    {
        if (string.IsNullOrEmpty(text) || pauseIndex < 0) return 1f;
        var parts = text.Trim().Split('|');
        if (parts.Length < 2) return 1f;
        var values = parts[1].Split(',');
        if (pauseIndex >= values.Length) return 1f;
        var v = values[pauseIndex].Trim();
        if (v.Length == 0) return 1f;
        return SceneDataFiles.TryFinite(v, out var s) ? s : 1f;
    }

    /// <summary>Field <paramref name="index"/> of a "|" text, untrimmed; "" when it is missing.</summary>
    public static string Field(string? text, int index)
    {
        if (text is null) return "";
        var parts = text.Split('|');
        return index < parts.Length ? parts[index] : "";
    }

    public static float Number(string? text, int index) => SceneDataFiles.TryFinite(Field(text, index), out var v) ? v : 0f;

    /// <summary>An integer field (a mode or a kind); -1 when it is missing or no integer.</summary>
    public static int Whole(string? text, int index) =>
        int.TryParse(Field(text, index).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    public static Vector3 Vector(string? text, int first) => new(Number(text, first), Number(text, first + 1), Number(text, first + 2));

    /// <summary>
    /// One step of a track's motion toward a target, by mode: 0 sets it; 1 moves the fraction
    /// clamp01(speed × dt) of the way (rotation: interpolates with factor speed × dt, at most 1); 2 moves by at
    /// most speed × dt units (rotation: at most speed × dt degrees); any other mode leaves it alone.
    /// </summary>
    public static Vector3 MovePosition(int mode, Vector3 current, Vector3 target, float speed, float dt) => mode switch
    {
        0 => target,
        1 => Vector3.Lerp(current, target, MathX.Clamp01(speed * dt)),
        2 => MathX.MoveTowards(current, target, speed * dt),
        _ => current,
    };

    public static Quaternion MoveRotation(int mode, Quaternion current, Quaternion target, float speed, float dt) => mode switch
    {
        0 => target,
        1 => MathX.Slerp(current, target, MathF.Min(speed * dt, 1f)),
        2 => MathX.RotateTowards(current, target, speed * dt),
        _ => current,
    };
}
