/*
 * Copies object trees for instantiation and moves authored field values between objects.
 * Instantiate has CloneDetached build the copy, then places it under a parent or in the active
 * scene, sets its pose and refreshes its lifecycle. CloneDetached works in two passes that share
 * one ObjectRemap: CopyTree creates the objects and records source-to-copy pairs, then the
 * components copy their state through that map. FieldCopier supplies the default state copy, and
 * its per-type field lists are cached for the whole process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Maps objects of a copied tree to their copies; everything else maps to itself.</summary>
public sealed class ObjectRemap
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A reference to something outside the copied tree comes back unchanged, so the copy shares
    /// that object with its source.
    /// </summary>
    public T? Remap<T>(T? obj) where T : EngineObject =>
        obj is not null && Map.TryGetValue(obj, out var copy) ? (T)copy : obj;

    public object? RemapAny(object? value) => value is EngineObject eo && Map.TryGetValue(eo, out var copy) ? copy : value;
}

/// <summary>
/// Instantiation of templates and live objects: a deep copy of the tree with every reference into
/// the tree remapped to its copy, then Awake on the active new components at once.
/// </summary>
internal static class Cloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var engine = GameEngine.Current;
        var copy = CloneDetached(original);
        copy.Name = original.Name + "(Clone)";

        var worldPos = position ?? original.Transform.Position;
        var worldRot = rotation ?? original.Transform.Rotation;
        if (parent is not null)
        {
            parent.AttachChildRaw(copy.Transform);
            // Without a position or worldPositionStays, the pose copied from the original is left
            // alone and now applies relative to the new parent.
            if (position.HasValue || worldPositionStays)
            {
                copy.Transform.Position = worldPos;
                copy.Transform.Rotation = worldRot;
            }
        }
        else
        {
            engine.Scenes.ActiveScene.AddRootNoRefresh(copy);
            // A parented original's copied pose is relative to that parent, which the root copy
            // lacks. With the parent at (5,0,0) and a local offset of (1,0,0), both unrotated and
            // unscaled, the copy must be set to (6,0,0).
            if (position.HasValue || original.Transform.Parent is not null)
            {
                copy.Transform.Position = worldPos;
                copy.Transform.Rotation = worldRot;
            }
        }
        // Comes last so that Awake already sees the final parent and pose.
        Lifecycle.Refresh(copy);
        return copy;
    }

    /// <summary>A deep copy that stays detached and inactive, named as the original.</summary>
    public static GameObject CloneDetached(GameObject original)
    {
        var remap = new ObjectRemap();
        var copy = CopyTree(original.Engine, original, remap);
        // Starts only once the whole tree is mapped, so a component can refer to a sibling or
        // child created after it.
        foreach (var (src, dst) in remap.Map)
            if (src is Component sc && dst is Component dc)
                dc.InvokeCopyFrom(sc, remap);
        return copy;
    }

    private static GameObject CopyTree(GameEngine engine, GameObject src, ObjectRemap remap)
    {
        var dst = new GameObject(engine, src.Name, attach: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.ActiveSelfFlag = src.ActiveSelfFlag;
        var srcT = src.Transform;
        // The new object starts with a plain Transform; a derived one has to be swapped in before
        // the map records it below.
        if (srcT.GetType() != typeof(Transform)) dst.ReplaceTransform((Transform)Activator.CreateInstance(srcT.GetType())!);
        remap.Map[src] = dst;
        remap.Map[srcT] = dst.Transform;
        foreach (var c in src.Components)
        {
            // The transform was mapped above, so going on would attach a second one.
            if (c is Transform || c.Destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(nc);
            remap.Map[c] = nc;
        }
        foreach (var child in srcT.ChildrenInternal)
        {
            if (child.Destroyed) continue;
            var cc = CopyTree(engine, child.GameObject, remap);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }
}

/// <summary>Copies authored fields: public instance fields and [Authored] ones, deep for lists, arrays
/// and [Serializable] records, remapping engine references.</summary>
public static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] AuthoredFields(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Private fields of base classes are not returned for a derived type, hence the walk up
        // with DeclaredOnly, which also keeps inherited public fields from being listed twice.
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) list.Add(f);
            }
        }
        // Component's own enabled flag.
        var enabled = typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic);
        // The walk stops before Component, so this private field has to be added by hand.
        if (enabled is not null && type.IsSubclassOf(typeof(Component))) list.Add(enabled);
        return list.ToArray();
    });

    /// <summary>
    /// The field list comes from the source's type, so the target must be of that type or derive
    /// from it.
    /// </summary>
    public static void CopyFields(object source, object target, ObjectRemap remap)
    {
        foreach (var f in AuthoredFields(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap, 0));
    }

    public static object? CopyValue(object? value, ObjectRemap remap, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return remap.RemapAny(eo);
            case string:
                return value;
            case Delegate:
                return null; // listeners are wired at run time, never copied
        }
        var t = value.GetType();
        // Structs are returned whole, without remapping references inside them. The depth limit
        // ends cycles: a field's value is depth 0, its items depth 1, and anything at depth 17 is
        // shared instead of copied.
        if (t.IsValueType || depth > 16) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), remap, depth + 1), i);
            return copy;
        }
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, remap, depth + 1));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(t)!;
            // Unlike AuthoredFields, this also takes private fields without the attribute.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), remap, depth + 1));
            }
            return copy;
        }
        return value; // resources and other shared objects stay shared
    }
}
