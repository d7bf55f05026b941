namespace Engine;

/// <summary>A non-public field that content files set and template copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>A number content must give above 0 (a mass): the content loader refuses 0 and below with the
/// file and line, whether the file names the field or its property.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : Attribute;

/// <summary>Only one component of this type may sit on an object; adding another returns the first.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SingleOnObjectAttribute : Attribute;
