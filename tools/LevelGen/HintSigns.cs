using System.Numerics;

namespace LevelGen;

/// <summary>
/// Hint signs over the upper floor's story items: a key or a document that still matters carries an amber
/// marker over it. The marker ("ITEM_POINT", hidden in the item's template) is shown by the floor's object
/// adjuster "HintSigns", whose follow-up entries each name one placed item and the mission after which the
/// item no longer matters. Placed items are made anew by every load, after the doors are reset, so the
/// load runs the adjuster's entries again for the items still lying there, until their missions are done.
/// </summary>
public static class HintSigns
{
    public const string Name = "HintSigns";

    /// <summary>The item templates that can carry a sign.</summary>
    private static readonly string[] s_signed = { "Using/KEY1", "Files/FILES" };

    /// <summary>The template with its hidden sign 1.1 m over the item (above the player's shoulder from the camera), when it is one that carries one.</summary>
    public static (string Path, Node Model) Dress(Kit kit, (string Path, Node Model) template)
    {
        if (!s_signed.Contains(template.Path)) return template;
        var sign = new Node("ITEM_POINT") { Position = new Vector3(0, 1.1f, 0), Active = false };
        sign.Add(kit.Box("Sign", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), Palette.Warning, new Rgb(0.9f, 0.6f, 0.05f), yaw: 45f));
        template.Model.Add(sign);
        return template;
    }

    /// <summary>The upper floor's adjuster. Its entries go latest mission first: once a mission is done the
    /// load looks at none of the entries after it, and those are the items of the missions before it.</summary>
    public static void Place(Node upper, string scene)
    {
        var entries = new object[]
        {
            // The roof key, until the survivors are on the roof.
            Entry(upper, scene, "KEY.ROOF", "DK01_ROOF"),
            // The server room's log, until the player has reached the server room.
            Entry(upper, scene, "FILE_SERVERROOM", "DK01_SERVER"),
        };
        // No volume: the player never meets it; it is locked for good, which is the state its entries run in.
        upper.Child("ALL_DOORS")!.Add(new Node(Name).With("GameKeyManager",
            ("doorType", "ObjectAdjuster"), ("Locked", true), ("afterDone", "Locked"), ("AfterDoneObject", entries)));
    }

    /// <summary>The entry for the placed item of <paramref name="code"/> on the floor: its sign's path, the
    /// item's unique id and the mission, read from the item lines the generator writes.</summary>
    private static Map Entry(Node floor, string scene, string code, string mission)
    {
        var items = SceneData.Office.Single(f => f.Name == floor.Name);
        var line = Items.Lines(scene, floor.Name, items.Y, items.Items.Concat(FloorPickups.Extra(floor.Name)).Concat(Terminals.Items(floor.Name)))
            .Select(l => l.Split('◊')).Single(p => p[4] == code);
        return new Map(("ObjectID", 0), ("StrTransform", $"{floor.Name}/ALL_ITEM/ITEMS/{line[9]}/ITEM_POINT"), ("PosRotParent", $"{line[1]}|{mission}"),
            ("isActive", true), ("Action", "ActiveObject"));
    }
}
