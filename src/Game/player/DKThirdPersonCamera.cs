using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>The camera rig inside the scene object "DKThirdPersonCamera"; its child "MainCamera" is the
/// player's camera. Following the player comes with the player's controls.</summary>
public class DKThirdPersonCamera : Behaviour
{
    /// <summary>The rig follows the player.</summary>
    public bool isMayToMove;

    /// <summary>Smart camera mode.</summary>
    public bool UseSmartCamera;

    [NonSerialized] public Camera? MainCamera;

    /// <summary>With (true, none) when a game scene starts: finds the camera and binds the recentre button.</summary>
    public void Initializing(bool isAwake, object? PlayerControl)
    {
        MainCamera = Transform.Find("MainCamera")?.GameObject.GetComponent<Camera>() ?? GetComponentInChildren<Camera>(true);
        if (!isAwake) return;
        var button = GameObject.Find("ControllerDKThirdPerson")?.Transform.Find("MainCanvas/RightButton/cmdCamera")?.GameObject.GetComponent<Button>();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => AdjustCamera(4));
    }

    /// <summary>Camera adjustments by code; always false. 6 switches the fog and bloom effects on, 7 off;
    /// codes that need the player do nothing without one.</summary>
    public bool AdjustCamera(int TypeCamera)
    {
        switch (TypeCamera)
        {
            case 6:
            case 7:
                {
                    bool on = TypeCamera == 6;
                    var bloom = MainCamera is null ? null : MainCamera.GetComponent<Bloom>();
                    if (bloom is not null) bloom.Enabled = on;
                    Engine.RenderSettings.Fog = on;
                    break;
                }
        }
        return false;
    }

    /// <summary>Applies a bloom text "threshold|intensity|blur size|iterations".</summary>
    public void SetImageFX(bool isBloom, bool isOn, string? bloomText)
    {
        var bloom = MainCamera is null ? null : MainCamera.GetComponent<Bloom>();
        if (bloom is null) return;
        bloom.Enabled = isOn;
        if (string.IsNullOrEmpty(bloomText)) return;
        var p = bloomText.Split('|');
        float F(int i, float d) => i < p.Length && float.TryParse(p[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : d;
        bloom.Threshold = F(0, bloom.Threshold);
        bloom.Intensity = F(1, bloom.Intensity);
        bloom.BlurSize = F(2, bloom.BlurSize);
        bloom.BlurIterations = (int)F(3, bloom.BlurIterations);
    }
}
