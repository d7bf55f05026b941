namespace Dravik.Manager;

/// <summary>Binds a copy of a worn-part template to an avatar's skeleton by bone names and hands back the
/// worn object: a new child of the avatar holding what the part brought.</summary>
public sealed class CharacterStitcher
{
    /// <summary>Null when the avatar has no skeleton root ("Male_BIP", "Female_BIP").</summary>
    public GameObject? Stitch(GameObject partCopy, GameObject avatar)
    {
        Transform? skeleton = null;
        foreach (var c in avatar.Transform.Children)
            if (c.Name.EndsWith("_BIP", StringComparison.Ordinal)) skeleton = c;
        if (skeleton == null) return null;
        var worn = new GameObject(partCopy.Name);
        worn.Transform.SetParent(avatar.Transform, false);
        var part = worn.AddComponent<WornPart>();
        part.Pieces.AddRange(SkeletonStitcher.Stitch(partCopy.Transform, skeleton));
        // Pieces that hang from no bone travel with the worn object itself.
        foreach (var child in partCopy.Transform.Children.ToArray())
        {
            if (child.Name.EndsWith("_BIP", StringComparison.Ordinal)) continue;
            child.SetParent(worn.Transform, false);
            part.Pieces.Add(child);
        }
        return worn;
    }
}

/// <summary>On a worn object: the pieces stitched onto the skeleton for it.</summary>
public sealed class WornPart : Behaviour
{
    [NonSerialized] public List<Transform> Pieces = new();

    /// <summary>The skinned meshes of the part, wherever its pieces hang.</summary>
    public List<SkinnedMeshRenderer> Renderers()
    {
        var list = new List<SkinnedMeshRenderer>();
        foreach (var p in Pieces)
            if (p != null) list.AddRange(p.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true));
        return list;
    }
}
