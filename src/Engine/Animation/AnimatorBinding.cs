/*
 * Turns the names in a controller's clips into integer slots, so that a curve can be led to its
 * bone or property by index instead of by a search. Build walks the clips, gives each distinct
 * bone and property a slot, then resolves the root bone and finally the layer masks, which need
 * the finished bone list. Slot does the bone lookup and remembers its answers, and Clips supplies
 * the clips. The bind poses and the set of issued warnings belong to the caller, so they can
 * outlive one binding.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The bones and properties one animator drives with one controller: every bone named by any clip of
/// the controller (found under the animator's object), its bind pose, and per clip the bone and
/// property slot of each curve. Built on first evaluation, after a controller swap and on Rebind.
/// </summary>
internal sealed class AnimatorBinding
{
    /// <summary>
    /// Bones, BindPosition and BindRotation are parallel lists: one slot indexes all three, so they
    /// must grow together.
    /// </summary>
    public readonly List<Transform> Bones = new();
    public readonly List<Vector3> BindPosition = new();
    public readonly List<Quaternion> BindRotation = new();
    /// <summary>
    /// For each clip, entry i is the slot of its curve i, or -1 when the target was not found. Keys
    /// compare by reference, so two clip objects with equal contents keep separate entries.
    /// </summary>
    public readonly Dictionary<AnimationClip, int[]> BoneSlots = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<AnimationClip, int[]> PropertySlots = new(ReferenceEqualityComparer.Instance);
    public readonly List<PropertyTarget> Properties = new();
    /// <summary>
    /// One entry per layer, indexed by bone slot. A null entry means the layer lists no mask, which
    /// differs from an array of all false, where names are listed but no bone matched.
    /// </summary>
    public bool[]?[] Masks = Array.Empty<bool[]?>();
    public int Root = -1;
    public readonly Transform?[] Human = new Transform?[HumanoidMap.BoneNames.Length];
    public readonly bool[] HumanResolved = new bool[HumanoidMap.BoneNames.Length];
    public readonly List<Component> MoveReceivers = new();
    /// <summary>
    /// A real count is never negative, so -1 cannot match one.
    /// </summary>
    public int ComponentCountSeen = -1;

    /// <summary>
    /// Holds failed lookups as -1 too, so a missing name is searched for once per binding.
    /// </summary>
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _propByKey = new(StringComparer.Ordinal);

    public static AnimatorBinding Build(Animator animator, AnimatorController controller, Dictionary<Transform, (Vector3, Quaternion)> bindPoses, HashSet<string> warned)
    {
        var b = new AnimatorBinding();
        var root = animator.Transform;
        foreach (var clip in Clips(controller))
        {
            // Clips can yield a clip several times when states share it; its slots are worked out
            // on the first pass only.
            if (b.BoneSlots.ContainsKey(clip)) continue;
            var slots = new int[clip.Bones.Count];
            for (int i = 0; i < clip.Bones.Count; i++)
            {
                var name = clip.Bones[i].Bone;
                slots[i] = b.Slot(root, name, bindPoses);
                // Add returns false for a key already in the set, so a missing bone is logged once
                // for as long as the caller keeps the set, even across rebuilds.
                if (slots[i] < 0 && warned.Add("bone:" + name))
                    animator.GameObject.Engine.Log.Warn($"{animator.Name}: clip {clip.Name} animates bone '{name}', which is not below the animator");
            }
            b.BoneSlots[clip] = slots;
            var props = new int[clip.Properties.Count];
            for (int i = 0; i < clip.Properties.Count; i++)
            {
                var pc = clip.Properties[i];
                if (!b._propByKey.TryGetValue(pc.Key, out var slot))
                {
                    var target = PropertyTarget.Resolve(root, pc.Path, pc.Property, out var error);
                    slot = -1;
                    if (target is null)
                    {
                        if (warned.Add("prop:" + pc.Key))
                            animator.GameObject.Engine.Log.Warn($"{animator.Name}: clip {clip.Name}: {error}");
                    }
                    else
                    {
                        slot = b.Properties.Count;
                        b.Properties.Add(target);
                    }
                    // Failures are stored as well, so later curves with this key get -1 without
                    // resolving again.
                    b._propByKey[pc.Key] = slot;
                }
                props[i] = slot;
            }
            b.PropertySlots[clip] = props;
        }
        if (animator.RootBone.Length > 0)
        {
            // The root bone may be one that no clip names; Slot then appends it to the bone list
            // with a bind pose of its own.
            b.Root = b.Slot(root, animator.RootBone, bindPoses);
            if (b.Root < 0 && warned.Add("root:" + animator.RootBone))
                animator.GameObject.Engine.Log.Warn($"{animator.Name}: root bone '{animator.RootBone}' not found");
        }
        // Must follow every Slot call above: each mask array is sized to the bone list, and a bone
        // added later would have an index past its end.
        b.Masks = new bool[]?[controller.Layers.Count];
        for (int l = 0; l < controller.Layers.Count; l++)
        {
            var mask = controller.Layers[l].Mask;
            if (mask.Count == 0) continue;
            var tops = new List<Transform>();
            foreach (var m in mask)
                if (HumanoidMap.FindBone(root, m) is { } t) tops.Add(t);
            var inMask = new bool[b.Bones.Count];
            for (int i = 0; i < b.Bones.Count; i++)
                foreach (var top in tops)
                    if (b.Bones[i].IsChildOf(top)) inMask[i] = true;
            b.Masks[l] = inMask;
        }
        return b;
    }

    private int Slot(Transform root, string name, Dictionary<Transform, (Vector3, Quaternion)> bindPoses)
    {
        if (_byName.TryGetValue(name, out var slot)) return slot;
        // "Door/Panel" is a path of children; a plain name is matched like a bone name.
        var t = name.Contains('/') ? root.Find(name) : HumanoidMap.FindBone(root, name);
        slot = -1;
        if (t is not null)
        {
            // Different names can lead to one transform, such as a path and a plain name. They
            // share a slot, so the bone is not listed twice.
            slot = Bones.IndexOf(t);
            if (slot < 0)
            {
                // A pose already recorded wins over the current one. On a rebuild in mid-animation
                // the bone may stand in an animated pose, which must not become its bind pose.
                if (!bindPoses.TryGetValue(t, out var pose))
                {
                    pose = (t.LocalPosition, t.LocalRotation);
                    bindPoses[t] = pose;
                }
                slot = Bones.Count;
                Bones.Add(t);
                BindPosition.Add(pose.Item1);
                BindRotation.Add(pose.Item2);
            }
        }
        _byName[name] = slot;
        return slot;
    }

    private static IEnumerable<AnimationClip> Clips(AnimatorController c)
    {
        foreach (var layer in c.Layers)
            foreach (var st in layer.States)
            {
                if (st.Clip is not null) yield return st.Clip;
                if (st.BlendTree is { } tree)
                    foreach (var child in tree.Children)
                        if (child.Clip is not null) yield return child.Clip;
            }
    }
}
