/*
 * Reads and writes single components of a RectTransform by name, so that an animation curve can
 * drive one float at a time. Writes to the rectangle's values go through the property setters,
 * which recompute the position and mark the layout dirty when the value differs. Both methods
 * return false for an unknown name, and their name lists must be kept in step.
 */
using System.Numerics;

namespace Engine.UI;

public sealed partial class RectTransform
{
    // Properties by name for animation curves: "anchoredPosition.x|y", "sizeDelta.x|y",
    // "anchorMin.x|y", "anchorMax.x|y", "pivot.x|y", "localScale.x|y|z", "localEulerAngles.z".
    public bool TrySetProperty(string name, float value)
    {
        switch (name)
        {
            // The other component comes from the field, not the property, whose getter would first
            // run a pending layout pass.
            case "anchoredPosition.x": AnchoredPosition = _anchoredPosition with { X = value }; return true;
            case "anchoredPosition.y": AnchoredPosition = _anchoredPosition with { Y = value }; return true;
            case "sizeDelta.x": SizeDelta = _sizeDelta with { X = value }; return true;
            case "sizeDelta.y": SizeDelta = _sizeDelta with { Y = value }; return true;
            case "anchorMin.x": AnchorMin = _anchorMin with { X = value }; return true;
            case "anchorMin.y": AnchorMin = _anchorMin with { Y = value }; return true;
            case "anchorMax.x": AnchorMax = _anchorMax with { X = value }; return true;
            case "anchorMax.y": AnchorMax = _anchorMax with { Y = value }; return true;
            case "pivot.x": Pivot = _pivot with { X = value }; return true;
            case "pivot.y": Pivot = _pivot with { Y = value }; return true;
            case "localScale.x": LocalScale = LocalScale with { X = value }; return true;
            case "localScale.y": LocalScale = LocalScale with { Y = value }; return true;
            case "localScale.z": LocalScale = LocalScale with { Z = value }; return true;
            // Takes degrees and replaces the whole rotation, so a tilt about x or y is lost.
            case "localEulerAngles.z": LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad); return true;
        }
        return false;
    }

    public bool TryGetProperty(string name, out float value)
    {
        value = name switch
        {
            "anchoredPosition.x" => _anchoredPosition.X,
            "anchoredPosition.y" => _anchoredPosition.Y,
            "sizeDelta.x" => _sizeDelta.X,
            "sizeDelta.y" => _sizeDelta.Y,
            "anchorMin.x" => _anchorMin.X,
            "anchorMin.y" => _anchorMin.Y,
            "anchorMax.x" => _anchorMax.X,
            "anchorMax.y" => _anchorMax.Y,
            "pivot.x" => _pivot.X,
            "pivot.y" => _pivot.Y,
            "localScale.x" => LocalScale.X,
            "localScale.y" => LocalScale.Y,
            "localScale.z" => LocalScale.Z,
            "localEulerAngles.z" => LocalEulerAngles.Z,
            _ => float.NaN,
        };
        // NaN marks an unknown name, so a property that itself holds NaN is also reported as not
        // found.
        return !float.IsNaN(value);
    }
}
