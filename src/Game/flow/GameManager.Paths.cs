using Dravik.GameKey;
using Dravik.LightMap;
using Dravik.Vechile;
using Dravik.Weapon.Item;
using Dravik.NonLinkScript;
using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

// Object paths, object creation from templates, character identifiers, camera and light-beam switches.
public partial class GameManager
{
    [NonSerialized] public VolumetricLightBeam[] DisableLightShaft = Array.Empty<VolumetricLightBeam>();

    /// <summary>With <paramref name="isSet"/> resolves <paramref name="LinkToObject"/> (trimmed in place) to a node,
    /// the first name found among active scene objects, or among the floors' objects with
    /// <paramref name="isFindGfloor"/>; without it writes the path of <paramref name="ObjTransform"/> and returns
    /// the top node of that path.</summary>
    public Transform? GetSetLinktToObjet(bool isSet, ref string? LinkToObject, Transform? ObjTransform, bool isFindGfloor)
    {
        if (!isSet)
        {
            LinkToObject = null;
            if (ObjTransform == null) return null;
            var top = ObjTransform;
            var path = ObjTransform.Name;
            while (top.Parent != null)
            {
                top = top.Parent;
                path = top.Name + "/" + path;
            }
            LinkToObject = path;
            return top;
        }
        if (LinkToObject is null) return null;
        LinkToObject = LinkToObject.Trim();
        if (LinkToObject.Length == 0) return null;
        var parts = LinkToObject.Split('/');
        var first = parts[0].Trim();
        Transform? node;
        if (isFindGfloor)
        {
            var floor = GameFloors.FirstOrDefault(f => f.SceneFloor != null && f.SceneFloor.Name == first);
            node = floor?.SceneFloor.OrNull()?.Transform;
        }
        else
        {
            node = GameObject.Find(first).OrNull()?.Transform;
        }
        for (int i = 1; i < parts.Length && node != null; i++)
        {
            var name = parts[i].Trim();
            node = name.Length == 0 ? null : DirectChild(node, name);
        }
        return node;
    }

    /// <summary>Resolves a scene root path without changing the caller's text.</summary>
    public Transform? ResolvePath(string? path, bool isFindGfloor = false) => GetSetLinktToObjet(true, ref path, null, isFindGfloor);

    private static Transform? DirectChild(Transform node, string name)
    {
        foreach (var c in node.Children)
            if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Creates a copy of the template at <paramref name="Prefab"/> at a world position and Euler rotation under
    /// <paramref name="ParentObject"/>; a display element (<paramref name="isRect"/>) is placed at anchored (x, z).
    /// Null, with the log line, when the template is missing.</summary>
    public GameObject? LoadGameObject(string Prefab, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, string? Rename, bool isRect)
    {
        GameObject? copy = null;
        try
        {
            var template = Resources.Load<GameObject>(Prefab).OrNull() ?? throw new InvalidOperationException("missing template");
            copy = Instantiate(template, Posision, MathX.Euler(Rotation), ParentObject);
            if (isRect)
            {
                var rect = (copy.Transform as RectTransform).OrNull() ?? throw new InvalidOperationException("not a display element");
                rect.AnchoredPosition = new Vector2(Posision.X, Posision.Z);
            }
            if (!string.IsNullOrEmpty(Rename)) copy.Name = Rename;
            return copy;
        }
        catch (Exception e) when (e is InvalidOperationException or ContentException)
        {
            Log.Error("Prefab: '" + Prefab + "' TIDAK ADA / SALAH PATH !!");
            // Damaged rather than missing: handed to the engine, which ends the run after this frame
            // with the file and line.
            if (e is ContentException) Log.Exception(e);
            return copy;
        }
    }

    /// <summary>A free character identifier for the role: the role's name, "." and <paramref name="NumbCount"/> digits.</summary>
    public string MakeAutoNumber(int NumbCount, CharacterRole myRole)
    {
        var prefix = myRole.ToString();
        int length = prefix.Length + 1 + NumbCount;
        var candidates = AllPlayer
            .Where(p => p.ThePlayer && p.ThePlayer!.myRole == myRole && p.PlayerID is not null && p.PlayerID.Length == length)
            .ToList();
        if (candidates.Count == 0) return prefix + "." + Digits(1, NumbCount);
        candidates.Sort(new SortingID());
        for (int i = 1; i <= candidates.Count; i++)
        {
            var id = candidates[i - 1].PlayerID!;
            if (id[^NumbCount..] != Digits(i, NumbCount)) return prefix + "." + Digits(i, NumbCount);
        }
        return prefix + "." + Digits(candidates.Count + 1, NumbCount);
    }

    private static string Digits(int n, int count)
    {
        var s = n.ToString(new string('0', Math.Max(1, count)), CultureInfo.InvariantCulture);
        return s.Length > count ? s[^count..] : s;
    }

    /// <summary>Lets the camera rig follow and be turned by swipes, or freezes it.</summary>
    public void EnableCamera(bool isEnable)
    {
        if (MainCamera)
        {
            MainCamera!.AdjustCamera(6);
            if (isEnable) MainCamera.AdjustCamera(4);
            MainCamera.isMayToMove = isEnable;
        }
        var rotator = CanvasControl.OrNull()?.Transform.Find("Rotator").OrNull()?.GameObject.GetComponent<CameraRotator>();
        if (rotator != null) rotator.isMayRotate = isEnable;
    }

    /// <summary>Switches the volumetric light beams: with <paramref name="foundIt"/> all beams of active objects are
    /// collected first; with <paramref name="ClearArray"/> the collection is forgotten afterwards.</summary>
    public void EnableLightShaft(bool isEnable, bool foundIt, bool ClearArray)
    {
        if (foundIt) DisableLightShaft = FindObjectsOfType<VolumetricLightBeam>().ToArray();
        if (DisableLightShaft is not null)
        {
            if (MainPlayer)
            {
                var beam = MainPlayer!.Transform.Find("Spotlight").OrNull()?.GameObject.GetComponent<VolumetricLightBeam>();
                if (beam != null) beam.Enabled = isEnable;
            }
            foreach (var b in DisableLightShaft)
                if (b) b.Enabled = isEnable;
        }
        if (ClearArray) DisableLightShaft = Array.Empty<VolumetricLightBeam>();
    }
}
