namespace Engine;

/// <summary>
/// Puts a worn part (clothing, a head) onto a character's skeleton. The part carries its own copy of
/// the skeleton it hangs from: a root named like the target's (the same name, or the same ending after
/// the last underscore, so "Male_BIP" fits "Female_BIP") and bones named root + " " + bone name. Each part
/// bone with a counterpart hands its other children (segments, meshes, attachments) to that bone,
/// keeping their local poses; bone lists of skinned renderers in the part are remapped the same way,
/// and moved skinned renderers bind again by their meshes' bone names. A worn-part template therefore
/// needs only its root: "Male_BIP" holding the part's renderer object (see tools/MeshGen/README.md).
/// </summary>
public static class SkeletonStitcher
{
    /// <summary>Moves the part's pieces onto <paramref name="skeletonRoot"/> and returns the nodes moved
    /// (empty when the part has no matching skeleton). The part's emptied bones stay where they were;
    /// the caller usually destroys the part's root.</summary>
    public static List<Transform> Stitch(Transform part, Transform skeletonRoot)
    {
        var moved = new List<Transform>();
        var sourceRoot = FindSkeleton(part, skeletonRoot.Name);
        if (sourceRoot is null) return moved;
        var matches = new Dictionary<Transform, Transform>(ReferenceEqualityComparer.Instance);
        string prefix = sourceRoot.Name + " ", targetPrefix = skeletonRoot.Name + " ";
        Collect(sourceRoot, sourceRoot, skeletonRoot, prefix, targetPrefix, matches);
        foreach (var (source, target) in matches)
        {
            foreach (var child in source.Children.ToArray())
            {
                if (matches.ContainsKey(child)) continue;
                child.SetParent(target, false);
                moved.Add(child);
            }
        }
        foreach (var r in part.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) Remap(r, matches);
        foreach (var t in moved)
        {
            foreach (var r in t.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                Remap(r, matches);
                // Bind by the mesh's bone names on the new skeleton; bones set by hand stay remapped.
                r.Rebind();
            }
        }
        return moved;
    }

    private static Transform? FindSkeleton(Transform node, string rootName)
    {
        if (SameSkeleton(node.Name, rootName)) return node;
        foreach (var c in node.Children)
            if (FindSkeleton(c, rootName) is { } found) return found;
        return null;
    }

    private static bool SameSkeleton(string a, string b)
    {
        if (a == b) return true;
        int ia = a.LastIndexOf('_'), ib = b.LastIndexOf('_');
        return ia >= 0 && ib >= 0 && !a.Contains(' ') && string.Equals(a[ia..], b[ib..], StringComparison.Ordinal);
    }

    private static void Collect(Transform node, Transform sourceRoot, Transform skeletonRoot, string prefix, string targetPrefix,
        Dictionary<Transform, Transform> matches)
    {
        Transform? target = null;
        if (ReferenceEquals(node, sourceRoot)) target = skeletonRoot;
        else if (node.Name.StartsWith(prefix, StringComparison.Ordinal))
            target = skeletonRoot.FindDeep(targetPrefix + node.Name[prefix.Length..]);
        if (target is null) return; // not a bone, or one the target lacks: it travels with its parent
        matches[node] = target;
        foreach (var c in node.Children) Collect(c, sourceRoot, skeletonRoot, prefix, targetPrefix, matches);
    }

    private static void Remap(SkinnedMeshRenderer r, Dictionary<Transform, Transform> matches)
    {
        for (int i = 0; i < r.Bones.Length; i++)
            if (r.Bones[i] is { } b && matches.TryGetValue(b, out var t)) r.Bones[i] = t;
        if (r.RootBone is { } root && matches.TryGetValue(root, out var rt)) r.RootBone = rt;
    }
}
