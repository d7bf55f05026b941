using System.Numerics;

namespace LevelGen;

/// <summary>One scene object as the content loader reads it: transform in its parent's space (metres,
/// Euler degrees), components as type names with fields, children in order.</summary>
public sealed class Node
{
    public Node(string name) => Name = name;

    public string Name { get; }
    public string? Tag { get; set; }
    /// <summary>The physics layer by name; none is the default layer.</summary>
    public string? Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<Component> Components { get; } = new();
    public List<Node> Children { get; } = new();

    /// <summary>Adds a child and returns it.</summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>Adds an empty child group and returns it.</summary>
    public Node Group(string name, Vector3 position = default) => Add(new Node(name) { Position = position });

    public Node With(string type, params (string Field, object Value)[] fields)
    {
        Components.Add(new Component(type, fields));
        return this;
    }

    /// <summary>The child with this name (the first), or null.</summary>
    public Node? Child(string name) => Children.FirstOrDefault(c => c.Name == name);
}

public sealed record Component(string Type, (string Field, object Value)[] Fields);
