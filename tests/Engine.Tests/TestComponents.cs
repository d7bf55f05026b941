using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Moves its object along X while the D key is held, at <see cref="Speed"/> metres per second.</summary>
public sealed class KeyMover : Behaviour
{
    public float Speed = 2f;

    protected override void Update()
    {
        if (Input.GetKey(Key.D)) Transform.Position += new Vector3(Speed * Time.Delta, 0, 0);
        if (Input.GetKey(Key.A)) Transform.Position -= new Vector3(Speed * Time.Delta, 0, 0);
    }
}

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Stat
{
    public string Key = "";
    public int Value;
}

/// <summary>Holds references and values of every kind the content loader reads.</summary>
public sealed class Linker : Behaviour
{
    public GameObject? Target;
    public Transform? TargetTransform;
    public KeyMover? Mover;
    public List<GameObject> Many = new();
    public Mood Mood;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public List<Stat> Stats = new();
    public string Label = "";
    public int Count;
    public float Ratio;
    public bool Flag;
}

/// <summary>Looks an object up by name in its Awake.</summary>
public sealed class Seeker : Behaviour
{
    public string Wanted = "";
    public bool Found;

    protected override void Awake() => Found = GameObject.Find(Wanted) is not null;
}
