/*
 * Turns one parsed YAML mapping into a GameObject tree: Build starts from a template clone or an
 * empty object, fills it in a fixed order and calls itself for the children. Scalars, vectors and
 * component fields are read through one ValueReader shared by the whole tree. A failed check
 * throws a ContentException that carries the object's place in the tree, so a caller gets either a
 * whole tree or none. References between objects wait in the reader's list until ResolveReferences
 * is called, which has to come after Build.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Builds object trees from YAML. An object is a mapping of: name, tag, layer (name or number),
/// active, position, rotation (Euler degrees), scale, components (a list of type names or mappings of
/// "type" and fields), children, and template (a template path instantiated here, with "overrides":
/// a list of mappings of path, type and fields applied to components inside it). Trees are built
/// detached and inactive; the caller attaches and activates them.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Matched by exact case, so "Name" is rejected as an unknown key.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides",
    };

    /// <summary>
    /// "type" chooses the component's class and is not one of its fields, so the member reader has
    /// to pass over it.
    /// </summary>
    private static readonly HashSet<string> s_componentSkip = new(StringComparer.Ordinal) { "type" };

    private readonly GameEngine _engine;
    private readonly ValueReader _values;
    private readonly string _file;

    public ObjectBuilder(GameEngine engine, string file)
    {
        _engine = engine;
        _file = file;
        _values = new ValueReader(engine, file);
    }

    public ValueReader Values => _values;

    public ContentException Error(YamlNode? node, string where, string message) => _values.Error(node, where, message);

    /// <summary>
    /// The order of steps matters: later ones overwrite earlier ones or rely on what they created.
    /// The where argument is the path of the enclosing object, empty at the root, and serves error
    /// messages only.
    /// </summary>
    public GameObject Build(YamlNode node, string where)
    {
        if (node is not YamlMapping map) throw Error(node, where, "an object must be a mapping");
        foreach (var (k, _) in map.Entries)
            if (!s_objectKeys.Contains(k.Value)) throw Error(k, where, $"unknown object key '{k.Value}'");
        string name = map.Get("name") is { } n ? ValueReader.Scalar(n) ?? "" : "";
        GameObject go;
        if (map.Get("template") is { } tplNode)
        {
            var path = ValueReader.Scalar(tplNode) ?? throw Error(tplNode, where, "template needs a path");
            // Asked before Load, because the resource cache gets its entry only once a loader
            // returns and so cannot stop a template that leads back to itself.
            if (_engine.Resources.LoadLoop(path) is { } loop) throw Error(tplNode, where, $"template '{path}' refers to itself ({loop})");
            var template = _engine.Resources.Load<GameObject>(path) ?? throw Error(tplNode, where, $"template '{path}' not found");
            // Load hands out the cached instance to each caller, so the changes below must go to a
            // clone and not to the template.
            go = Cloner.CloneDetached(template);
            // A name in the mapping wins; a missing or empty one takes the template's.
            if (name.Length == 0) name = template.Name;
        }
        else
        {
            go = new GameObject(_engine, name, attach: false);
        }
        // From here on messages use the extended path: a child "Lamp" built under "Room" reports
        // as "Room/Lamp".
        go.Name = name;
        where = where.Length == 0 ? name : $"{where}/{name}";

        if (map.Get("tag") is { } tag) go.Tag = ValueReader.Scalar(tag) ?? "Untagged";
        if (map.Get("layer") is { } layer) go.Layer = ReadLayer(layer, where);
        if (map.Get("active") is { } active) go.ActiveSelfFlag = (bool)_values.Read(active, typeof(bool), where + ".active", _ => { })!;

        var comps = map.Get("components") as YamlSequence;
        // The cast above gives null both for an absent key and for a value that is no list; only
        // the second is an error.
        if (map.Get("components") is { } cn && comps is null) throw Error(cn, where, "components must be a list");
        if (comps is not null)
        {
            // A transform subtype (rect transform) replaces the plain transform before anything else.
            foreach (var c in comps.Items)
            {
                // This pass resolves each listed type, so an unknown component name fails before
                // any listed component is attached.
                var type = ComponentType(c, where);
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    // A plain Transform entry never replaces anything, and a clone that already
                    // has the listed type keeps its transform with the template's values.
                    if (type != typeof(Transform) && go.Transform.GetType() != type)
                        go.ReplaceTransform((Transform)Activator.CreateInstance(type)!);
                    // Reads go.Transform afresh so that the fields land on the replacement. An
                    // entry that is only a type name has no fields to read.
                    if (c is YamlMapping cm) _values.ReadMembers(cm, go.Transform, $"{where}.{type.Name}", s_componentSkip);
                }
            }
        }

        // Taken only after the replacement above, or it would point at the discarded transform.
        // The three keys below are applied after the transform's own component fields and so win
        // over them.
        var t = go.Transform;
        if (map.Get("position") is { } pos) t.LocalPosition = Extent(pos, where + ".position", "the position");
        if (map.Get("rotation") is { } rot) t.LocalRotation = (Quaternion)_values.Read(rot, typeof(Quaternion), where + ".rotation", _ => { })!;
        if (map.Get("scale") is { } scl) t.LocalScale = Extent(scl, where + ".scale", "the scale");

        if (comps is not null)
        {
            foreach (var c in comps.Items)
            {
                var type = ComponentType(c, where);
                if (typeof(Transform).IsAssignableFrom(type)) continue;
                var comp = (Component)Activator.CreateInstance(type)!;
                // These components are added to whatever a template clone already has. The check
                // comes last because it judges the values just read.
                go.AttachComponent(comp);
                if (c is YamlMapping cm) _values.ReadMembers(cm, comp, $"{where}.{type.Name}", s_componentSkip);
                Check(comp, c, $"{where}.{type.Name}");
            }
        }

        if (map.Get("children") is { } childrenNode)
        {
            if (childrenNode is not YamlSequence children) throw Error(childrenNode, where, "children must be a list");
            foreach (var c in children.Items)
            {
                // The child is complete, its own overrides included, before it is attached.
                var child = Build(c, where);
                t.AttachChildRaw(child.Transform);
            }
        }

        // Applied last, so a path can reach the template's objects as well as the components and
        // children added above, and an override wins over them.
        if (map.Get("overrides") is { } ovNode)
        {
            if (ovNode is not YamlSequence ovs) throw Error(ovNode, where, "overrides must be a list");
            foreach (var o in ovs.Items) ApplyOverride(go, o, where);
        }
        return go;
    }

    /// <summary>
    /// An empty path or "." means the root itself. The type "GameObject" sets the object's own
    /// keys; another type sets fields of a component the target already has, and none is added.
    /// </summary>
    private void ApplyOverride(GameObject root, YamlNode node, string where)
    {
        if (node is not YamlMapping map) throw Error(node, where, "an override must be a mapping");
        var path = map.Get("path") is { } p ? ValueReader.Scalar(p) ?? "" : "";
        var target = path is "" or "." ? root.Transform : root.Transform.Find(path);
        if (target is null) throw Error(node, where, $"override path '{path}' not found in the template");
        var typeNode = map.Get("type") ?? throw Error(node, where, "an override needs a type");
        var typeName = ValueReader.Scalar(typeNode)!;
        object? targetObject;
        if (typeName == "GameObject")
        {
            foreach (var (k, v) in map.Entries)
            {
                var key = k.Value;
                if (key is "path" or "type") continue;
                switch (key)
                {
                    case "active": target.GameObject.ActiveSelfFlag = (bool)_values.Read(v, typeof(bool), where, _ => { })!; break;
                    case "name": target.GameObject.Name = ValueReader.Scalar(v) ?? ""; break;
                    case "tag": target.GameObject.Tag = ValueReader.Scalar(v) ?? ""; break;
                    case "layer": target.GameObject.Layer = ReadLayer(v, where); break;
                    case "position": target.LocalPosition = Extent(v, where, "the position"); break;
                    case "rotation": target.LocalRotation = (Quaternion)_values.Read(v, typeof(Quaternion), where, _ => { })!; break;
                    case "scale": target.LocalScale = Extent(v, where, "the scale"); break;
                    default: throw Error(k, where, $"unknown object key '{key}' in override");
                }
            }
            return;
        }
        var type = ComponentType(typeNode, where);
        targetObject = target.GameObject.GetComponent(type) ?? throw Error(node, where, $"'{path}' has no {typeName} to override");
        _values.ReadMembers(map, targetObject, $"{where}:{path}.{typeName}", new HashSet<string> { "path", "type" });
        Check(targetObject, node, $"{where}:{path}.{typeName}");
    }

    /// <summary>
    /// AuthoredLimits.Extent gives null for an acceptable vector, otherwise the text of the error.
    /// </summary>
    private Vector3 Extent(YamlNode node, string where, string what)
    {
        var v = (Vector3)_values.Read(node, typeof(Vector3), where, _ => { })!;
        return AuthoredLimits.Extent(what, v) is { } problem ? throw Error(node, where, problem) : v;
    }

    /// <summary>
    /// Call it after the fields are read. A component that does not implement IAuthoredValues
    /// passes unchecked.
    /// </summary>
    private void Check(object component, YamlNode node, string where)
    {
        if (component is IAuthoredValues checkable && checkable.AuthoredProblem() is { } problem) throw Error(node, where, problem);
    }

    private int ReadLayer(YamlNode node, string where)
    {
        var s = ValueReader.Scalar(node) ?? throw Error(node, where, "layer must be a name or a number");
        // "31" is taken as a number; "32" and "-1" are out of range and get looked up as names, so
        // they usually end as an unknown layer.
        if (int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 0 and < 32) return n;
        int l = Layers.NameToLayer(s);
        if (l < 0) throw Error(node, where, $"unknown layer '{s}'");
        return l;
    }

    private Type ComponentType(YamlNode c, string where)
    {
        // Accepts both forms of an entry, a bare type name or a mapping with "type"; other nodes
        // leave the name null.
        string? name = c switch
        {
            YamlScalar s => s.Value,
            YamlMapping m => m.Get("type") is { } tn ? ValueReader.Scalar(tn) : null,
            _ => null,
        };
        if (name is null) throw Error(c, where, "a component needs a type");
        var type = ComponentTypes.Find(name, out var error);
        return type ?? throw Error(c, where, error!);
    }

    /// <summary>Resolves {ref: path} values once the trees exist.</summary>
    public void ResolveReferences(Func<string, GameObject?> find)
    {
        foreach (var (where, path, type, assign) in _values.References)
        {
            var go = find(path) ?? throw new ContentException($"{_file}: {where}: reference '{path}' not found");
            object? value;
            // A reference to a Transform subtype fails below when the object found has a transform
            // of another type.
            if (type == typeof(GameObject)) value = go;
            else if (type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type)) value = type.IsInstanceOfType(go.Transform) ? go.Transform : null;
            else value = go.GetComponent(type);
            if (value is null) throw new ContentException($"{_file}: {where}: '{path}' has no {type.Name}");
            assign(value);
        }
        // Emptied so that a second call does not assign the same references again; if one fails,
        // the list stays as it was.
        _values.References.Clear();
    }
}
