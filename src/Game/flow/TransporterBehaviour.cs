namespace Dravik.Vechile;

/// <summary>A vehicle among a floor's doors.</summary>
public class TransporterBehaviour : Behaviour
{
    /// <summary>The vehicle went back to its authored place and state.</summary>
    [NonSerialized] public int ResetCount;

    [NonSerialized] private System.Numerics.Vector3 _homePosition;
    [NonSerialized] private System.Numerics.Quaternion _homeRotation = System.Numerics.Quaternion.Identity;

    protected override void Awake()
    {
        _homePosition = Transform.Position;
        _homeRotation = Transform.Rotation;
    }

    /// <summary>Puts the vehicle back where the scene placed it.</summary>
    public void ResetTransporter()
    {
        Transform.Position = _homePosition;
        Transform.Rotation = _homeRotation;
        ResetCount++;
    }
}
