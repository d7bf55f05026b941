using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>Builds level geometry for navigation tests: boxes under a root with a <see cref="NavMeshSurface"/>.</summary>
internal sealed class NavWorld
{
    public NavWorld(string name = "Level")
    {
        Root = new GameObject(name);
        Root.AddComponent<NavMeshSurface>();
    }

    public GameObject Root { get; }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> (world metres).</summary>
    public GameObject Box(Vector3 min, Vector3 max, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform);
        go.Transform.Position = (min + max) * 0.5f;
        go.Transform.LocalScale = max - min;
        go.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
        return go;
    }

    /// <summary>A box collider alone (no renderer) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void ColliderBox(Vector3 min, Vector3 max, bool trigger)
    {
        var go = new GameObject(trigger ? "Zone" : "Solid");
        go.Transform.SetParent(Root.Transform);
        go.Transform.Position = (min + max) * 0.5f;
        go.Transform.LocalScale = max - min;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
    }

    /// <summary>A 0.2 m slab whose top is at <paramref name="y"/>, <paramref name="size"/> metres square, centred on x = z = 0.</summary>
    public GameObject Floor(float y, float size) =>
        Box(new Vector3(-size / 2, y - 0.2f, -size / 2), new Vector3(size / 2, y, size / 2), "Floor");

    public static NavMeshAgent Agent(Vector3 at, float stoppingDistance = 0f)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }
}
