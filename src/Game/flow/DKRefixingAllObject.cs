namespace Dravik.Manager;

/// <summary>An authoring helper put on an object of a scene to tidy what is under it: find objects by tag,
/// retag them, give every solid collider under it one physics material, delete the top-level children that
/// hold none of the found ones, count the "Concrete" objects. Nothing in the game calls it; every change it makes is logged.</summary>
public class DKRefixingAllObject : Behaviour
{
    /// <summary>The material <see cref="Debug03"/> gives to solid colliders; set by the author.</summary>
    public PhysicsMaterial? physMaterial;

    /// <summary>Tag pairs: <see cref="DoubleString.ID"/> the tag looked for, <see cref="DoubleString.CharGroup"/> the tag given.</summary>
    public List<DoubleString> fTag = new();

    /// <summary>The objects found by the last search (<see cref="Debug01"/> or <see cref="Debug03"/>).</summary>
    public GameObject[] CARILIST = Array.Empty<GameObject>();

    /// <summary>The top objects of the found ones, each once.</summary>
    public List<GameObject> ROOTONLYLIST = new();

    /// <summary>The tool's direct child that holds <paramref name="go"/>; outside the tool, the scene root above it.</summary>
    public GameObject FindParent(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent != null && t.Parent != Transform) t = t.Parent!;
        return t.GameObject;
    }

    /// <summary>Finds every object tagged with one of the pairs' tags.</summary>
    public void Debug01()
    {
        ROOTONLYLIST = new List<GameObject>();
        var found = new List<GameObject>();
        foreach (var pair in fTag)
        {
            if (string.IsNullOrEmpty(pair.ID)) continue;
            foreach (var go in GameObject.FindGameObjectsWithTag(pair.ID!))
            {
                found.Add(go);
                var top = FindParent(go);
                if (!ROOTONLYLIST.Contains(top)) ROOTONLYLIST.Add(top);
            }
        }
        CARILIST = found.ToArray();
    }

    /// <summary>Gives each found object the tag its pair names, or "Untagged" when its pair names none.</summary>
    public void Debug00()
    {
        foreach (var go in CARILIST)
        {
            if (go == null) continue;
            var pair = fTag.Find(p => string.Equals(p.ID, go.Tag, StringComparison.OrdinalIgnoreCase));
            var tag = pair is not null && !string.IsNullOrEmpty(pair.CharGroup) ? pair.CharGroup! : "Untagged";
            Log.Info($"RETAG : {go.Name} {go.Tag} = {tag}");
            go.Tag = tag;
        }
    }

    /// <summary>Deletes, at once, every direct child of the tool that holds none of the found objects.</summary>
    public void Debug02()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            var go = child.GameObject;
            if (go == GameObject || ROOTONLYLIST.Contains(go)) continue;
            Log.Info("DELETE : " + go.Name);
            DestroyImmediate(go);
        }
    }

    /// <summary>Gives every solid collider under the tool (the tool's own object included) <see cref="physMaterial"/>,
    /// unless its material already bears that name in any letter case, with or without a part in parentheses
    /// after it; each change is logged as "OLD = NEW". The objects changed become the found ones.</summary>
    public void Debug03()
    {
        if (physMaterial is null)
        {
            Log.Error("Masukkan Physic Material");
            return;
        }
        var wanted = physMaterial.Name.ToUpperInvariant();
        var found = new List<GameObject>();
        ROOTONLYLIST = new List<GameObject>();
        GiveMaterial(Transform, wanted, found);
        CARILIST = found.ToArray();
    }

    private void GiveMaterial(Transform t, string wanted, List<GameObject> found)
    {
        bool changed = false;
        foreach (var collider in t.GameObject.GetComponents<Collider>())
        {
            if (collider.IsTrigger) continue;
            var name = collider.Material.Name;
            int cut = name.IndexOf('(', StringComparison.Ordinal);
            if (cut >= 0) name = name[..cut].Trim();
            var old = name.ToUpperInvariant();
            if (old == wanted) continue;
            collider.SharedMaterial = physMaterial;
            Log.Info($"{old} = {wanted}");
            changed = true;
        }
        if (changed && t != Transform)
        {
            found.Add(t.GameObject);
            var top = FindParent(t.GameObject);
            if (!ROOTONLYLIST.Contains(top)) ROOTONLYLIST.Add(top);
        }
        foreach (var child in t.Children) GiveMaterial(child, wanted, found);
    }

    /// <summary>Logs how many objects of the scene are tagged "Concrete".</summary>
    public void Debug04() => Log.Info(GameObject.FindGameObjectsWithTag("Concrete").Length.ToString(CultureInfo.InvariantCulture));
}
