namespace LevelGen;

/// <summary>
/// The loose props under a floor's "ALL_RIGID" (crates, bins, chairs, trolleys with their own bodies) are
/// what a blast throws about and a shot knocks over: their colliders carry the tag "RigidObject" that the
/// explosion and the bullet look for. The tag goes on the collider's node, the one a ray or an overlap
/// reports; the body sits on the prop above it.
/// </summary>
public static class LooseProps
{
    public const string Tag = "RigidObject";

    public static void Apply(Node floor)
    {
        var rigid = floor.Child("ALL_RIGID");
        if (rigid is null) return;
        foreach (var prop in rigid.Children)
        {
            if (!prop.Components.Any(c => c.Type == "Rigidbody")) continue;
            foreach (var piece in prop.Children)
                if (piece.Components.Any(c => c.Type.EndsWith("Collider", StringComparison.Ordinal))) piece.Tag = Tag;
        }
    }
}
