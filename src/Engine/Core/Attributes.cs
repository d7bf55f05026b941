namespace Engine;

/// <summary>A non-public field that content files set and template copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Only one component of this type may sit on an object; adding another returns the first.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SingleOnObjectAttribute : Attribute;
