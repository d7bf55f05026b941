namespace Dravik.Ragdoll;

/// <summary>A parameterless handler of a body's events; an empty field does nothing when fired.</summary>
public delegate void VoidFunc();
