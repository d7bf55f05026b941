/// <summary>Motion state of a character's body. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum PlayerMotion
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
    Defending = 4,
    Push = 5,
    OnRagdoll = 6,
    OnTransport = 7,
    Dojob = 8,
}
