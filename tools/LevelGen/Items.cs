/*
 * Builds the item models as node trees and turns a floor's placed items into lines of text.
 * Templates yields path and model pairs one by one; each model starts from the root that Pickup
 * makes, with its item component and box collider, and a callback hangs the visible shapes under
 * it. Lines takes PlacedItem records, splits them into three groups, numbers and names them with
 * the help of ItemId, and formats numbers through Int, Num and Vec. Field positions and item order
 * both matter, since HintSigns.Entry calls Lines itself and reads ids and names back by position.
 */
using System.Globalization;
using System.Numerics;

namespace LevelGen;

/// <summary>One placed item of a floor: what it is and where it lies (floor-local, on the surface it rests on).</summary>
public sealed record PlacedItem(string Type, int Index, string Code, int Count, Vector3 At, float Yaw, string Weapon = "", int Rounds = 0, string NextMission = "");

/// <summary>
/// The item templates under "ItemPrefab/" (small models composed of boxes and cylinders, each with an
/// <c>ItemBehavior</c> and a trigger the player's pick-up reaches), and the item lines of the scene data
/// written as the scene exporter writes them: unique id "scene.floor.GROUPk", object name "Type_suffix".
/// </summary>
public static class Items
{
    /// <summary>Template path below "ItemPrefab/" → model. Ids follow the game's item identifiers.</summary>
    public static IEnumerable<(string Path, Node Model)> Templates(Kit kit)
    {
        // The size handed to Pickup is a little larger than the model and only feeds the collider.
        // Here the trigger becomes 1.32 x 0.74 x 1.24, centred at y = 0.07.
        yield return ("Consumable/MEDICIN1", Pickup("MEDICIN1", new Vector3(0.32f, 0.14f, 0.24f), m =>
        {
            // Boxes are given by their centre, so a case 0.12 high sits at y = 0.06 to stand on y
            // = 0.
            m.Add(kit.Box("Case", new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.12f, 0.22f), new Rgb(0.9f, 0.9f, 0.88f)));
            // The cross lies on the lid: centred at 0.125 and 0.01 thick, it starts at 0.12, where
            // the case ends. Change the case's height and both bars have to move with it.
            m.Add(kit.Box("CrossA", new Vector3(0, 0.125f, 0), new Vector3(0.14f, 0.01f, 0.04f), new Rgb(0.8f, 0.05f, 0.05f)));
            m.Add(kit.Box("CrossB", new Vector3(0, 0.125f, 0), new Vector3(0.04f, 0.01f, 0.14f), new Rgb(0.8f, 0.05f, 0.05f)));
            m.Add(kit.Box("Handle", new Vector3(0, 0.13f, -0.09f), new Vector3(0.12f, 0.02f, 0.02f), Palette.DarkMetal));
        }));
        yield return ("Consumable/MEDICIN2", Pickup("MEDICIN2", new Vector3(0.46f, 0.24f, 0.34f), m =>
        {
            m.Add(kit.Box("Case", new Vector3(0, 0.11f, 0), new Vector3(0.44f, 0.22f, 0.32f), new Rgb(0.75f, 0.08f, 0.06f)));
            m.Add(kit.Box("CrossA", new Vector3(0, 0.225f, 0), new Vector3(0.2f, 0.01f, 0.06f), new Rgb(0.95f, 0.95f, 0.95f)));
            m.Add(kit.Box("CrossB", new Vector3(0, 0.225f, 0), new Vector3(0.06f, 0.01f, 0.2f), new Rgb(0.95f, 0.95f, 0.95f)));
            // The case's side is at z = 0.16, so a latch 0.01 deep centred at 0.165 sits on its
            // outside.
            m.Add(kit.Box("Latch", new Vector3(0, 0.16f, 0.165f), new Vector3(0.08f, 0.04f, 0.01f), Palette.Metal));
        }));
        yield return ("Consumable/ANTIINFECTION1", Pickup("ANTIINFECTION1", new Vector3(0.22f, 0.14f, 0.12f), m =>
        {
            m.Add(kit.Box("Tray", new Vector3(0, 0.01f, 0), new Vector3(0.2f, 0.02f, 0.1f), new Rgb(0.2f, 0.3f, 0.6f)));
            // The vials stand at x = -0.06, 0 and 0.06. Cylinders are given by their base: a vial
            // starts on the tray's top at 0.02, is 0.09 high, and its cap therefore starts at
            // 0.11.
            for (int i = 0; i < 3; i++)
            {
                m.Add(kit.Cylinder($"Vial{i + 1}", new Vector3(-0.06f + i * 0.06f, 0.02f, 0), 0.018f, 0.09f, new Rgb(0.3f, 0.85f, 0.45f)));
                m.Add(kit.Cylinder($"Cap{i + 1}", new Vector3(-0.06f + i * 0.06f, 0.11f, 0), 0.02f, 0.02f, new Rgb(0.85f, 0.85f, 0.85f)));
            }
        }));
        // HintSigns picks the templates that carry a sign by this exact path, and does the same
        // for "Files/FILES". Under another path the key would get no "ITEM_POINT" for the upper
        // floor's entries to switch on.
        yield return ("Using/KEY1", Pickup("KEY1", new Vector3(0.16f, 0.04f, 0.1f), m =>
        {
            m.Add(kit.Cylinder("Ring", new Vector3(-0.05f, 0, 0), 0.02f, 0.006f, Palette.Metal));
            m.Add(kit.Box("Bow", new Vector3(-0.02f, 0.004f, 0), new Vector3(0.03f, 0.008f, 0.025f), new Rgb(0.75f, 0.62f, 0.25f)));
            m.Add(kit.Box("Blade", new Vector3(0.025f, 0.004f, 0), new Vector3(0.06f, 0.006f, 0.01f), new Rgb(0.75f, 0.62f, 0.25f)));
            m.Add(kit.Box("Tag", new Vector3(-0.06f, 0.004f, 0.035f), new Vector3(0.035f, 0.004f, 0.05f), Palette.Warning));
        }));
        yield return ("Item/ACCESSCARD1", Pickup("ACCESSCARD1", new Vector3(0.14f, 0.03f, 0.1f), m =>
        {
            m.Add(kit.Box("Card", new Vector3(0, 0.004f, 0), new Vector3(0.11f, 0.006f, 0.07f), new Rgb(0.1f, 0.3f, 0.75f)));
            // The card's top is at 0.007, while the stripe and the chip span 0.0065 to 0.0085:
            // sunk in slightly, they stand clear of the surface instead of sharing a face with it.
            m.Add(kit.Box("Stripe", new Vector3(0, 0.0075f, -0.02f), new Vector3(0.11f, 0.002f, 0.012f), new Rgb(0.9f, 0.9f, 0.9f)));
            m.Add(kit.Box("Chip", new Vector3(-0.03f, 0.0075f, 0.012f), new Vector3(0.018f, 0.002f, 0.014f), new Rgb(0.8f, 0.7f, 0.3f)));
            m.Add(kit.Box("Lanyard", new Vector3(0.03f, 0.003f, 0.07f), new Vector3(0.014f, 0.004f, 0.08f), new Rgb(0.7f, 0.1f, 0.1f)));
        }));
        // A document lies flat on a table or bench: its pick-up volume reaches past the furniture's edge to the player.
        yield return ("Files/FILES", Pickup("FILES", new Vector3(0.34f, 0.05f, 0.26f), reach: new Vector3(1.3f, 1.2f, 1.3f), model: m =>
        {
            m.Add(kit.Box("Folder", new Vector3(0, 0.006f, 0), new Vector3(0.32f, 0.012f, 0.24f), new Rgb(0.82f, 0.68f, 0.4f)));
            // The layers are stacked by height: the folder ends at 0.012, the paper fills 0.012 to
            // 0.016, and the clip, from 0.015 to 0.021, bites into the paper.
            m.Add(kit.Box("Paper", new Vector3(0.02f, 0.014f, 0.015f), new Vector3(0.27f, 0.004f, 0.21f), new Rgb(0.95f, 0.95f, 0.92f)));
            m.Add(kit.Box("Clip", new Vector3(-0.1f, 0.018f, 0.1f), new Vector3(0.03f, 0.006f, 0.04f), Palette.Metal));
        }));
        // Kept in a variable because the tag and the explosive component are added after Pickup
        // returns. With trigger false the collider is solid and exactly this size, from y = 0 to
        // 0.92, which is the top of the cap.
        var barrel = Pickup("EXPLODERBARREL", new Vector3(0.62f, 0.92f, 0.62f), m =>
        {
            m.Add(kit.Cylinder("Drum", Vector3.Zero, 0.3f, 0.9f, new Rgb(0.7f, 0.1f, 0.05f)));
            // A radius of 0.305 against the drum's 0.3 lets the bands stand out by 5 mm; at an
            // equal radius they would vanish into the drum's side.
            m.Add(kit.Cylinder("BandLow", new Vector3(0, 0.25f, 0), 0.305f, 0.04f, Palette.DarkMetal));
            m.Add(kit.Cylinder("BandHigh", new Vector3(0, 0.62f, 0), 0.305f, 0.04f, Palette.DarkMetal));
            m.Add(kit.Box("Label", new Vector3(0, 0.45f, -0.3f), new Vector3(0.22f, 0.2f, 0.01f), Palette.Warning));
            m.Add(kit.Cylinder("Cap", new Vector3(0.12f, 0.9f, 0), 0.04f, 0.02f, Palette.Metal));
        }, trigger: false);
        barrel.Tag = "Exploder";
        // A bullet sets the barrel off (the weapons' explosive component).
        barrel.With("ExploderBehaviour", ("explotionType", "BigExplotion"));
        // Yielded only once it is complete: Explosives.Dress recognises an explosive by its
        // ExploderBehaviour and returns a template without one unchanged.
        yield return ("Stuff/EXPLODERBARREL", barrel);

        // Both pistols share one shape and differ in name and colour only.
        yield return ("Weapon/BarettaM9", Pistol(kit, "BarettaM9", new Rgb(0.08f, 0.08f, 0.09f)));
        yield return ("Weapon/Deagle", Pistol(kit, "Deagle", new Rgb(0.6f, 0.6f, 0.62f)));
        yield return ("Weapon/ShotgunM87", Pickup("ShotgunM87", new Vector3(1.0f, 0.1f, 0.2f), m =>
        {
            // Barrel lays a cylinder along x, scaled by twice the radius and half the length, and
            // places it by its centre, unlike the kit's upright cylinders. This one runs from x =
            // -0.1 to 0.5, so its rear end is hidden in the receiver, which ends at -0.04.
            m.Add(Barrel(kit, "Barrel", new Vector3(0.2f, 0.05f, 0), 0.018f, 0.6f, Palette.DarkMetal));
            m.Add(Barrel(kit, "Tube", new Vector3(0.17f, 0.02f, 0), 0.015f, 0.45f, Palette.DarkMetal));
            m.Add(kit.Box("Receiver", new Vector3(-0.15f, 0.045f, 0), new Vector3(0.22f, 0.07f, 0.05f), Palette.DarkMetal));
            m.Add(kit.Box("Pump", new Vector3(0.12f, 0.02f, 0), new Vector3(0.16f, 0.045f, 0.05f), Palette.Wood));
            m.Add(kit.Box("Stock", new Vector3(-0.4f, 0.03f, 0), new Vector3(0.3f, 0.07f, 0.045f), Palette.Wood, yaw: 0));
        }));
        yield return ("Weapon/M16", Pickup("M16", new Vector3(0.95f, 0.25f, 0.12f), m =>
        {
            m.Add(kit.Box("Receiver", new Vector3(0, 0.06f, 0), new Vector3(0.32f, 0.08f, 0.05f), new Rgb(0.12f, 0.12f, 0.12f)));
            m.Add(Barrel(kit, "Barrel", new Vector3(0.35f, 0.07f, 0), 0.012f, 0.4f, Palette.DarkMetal));
            // The handguard covers x = 0.14 to 0.36, which hides the joint between receiver and
            // barrel and leaves the barrel's last 0.19 bare.
            m.Add(kit.Box("Handguard", new Vector3(0.25f, 0.065f, 0), new Vector3(0.22f, 0.06f, 0.055f), new Rgb(0.1f, 0.1f, 0.1f)));
            m.Add(kit.Box("Magazine", new Vector3(0.02f, -0.02f, 0), new Vector3(0.06f, 0.14f, 0.03f), Palette.DarkMetal));
            m.Add(kit.Box("Stock", new Vector3(-0.3f, 0.05f, 0), new Vector3(0.26f, 0.07f, 0.045f), new Rgb(0.12f, 0.12f, 0.12f)));
            m.Add(kit.Box("CarryHandle", new Vector3(0.02f, 0.12f, 0), new Vector3(0.16f, 0.03f, 0.02f), new Rgb(0.12f, 0.12f, 0.12f)));
        }));
        // Ammunition is named by gun family, as in ItemId, so guns such as BarettaM9 and Deagle
        // share this one box.
        yield return ("Weapon/HANDGUN.AMMO1", AmmoBox(kit, "HANDGUN.AMMO1", new Vector3(0.12f, 0.07f, 0.08f), new Rgb(0.35f, 0.38f, 0.2f)));
        yield return ("Weapon/SHOTGUN.AMMO1", Pickup("SHOTGUN.AMMO1", new Vector3(0.16f, 0.09f, 0.1f), m =>
        {
            m.Add(kit.Box("Box", new Vector3(0, 0.03f, 0), new Vector3(0.14f, 0.06f, 0.09f), new Rgb(0.6f, 0.1f, 0.08f)));
            // Shells stand on the box's top at 0.06, at x = -0.045, -0.015, 0.015 and 0.045. With
            // a radius of 0.011 that leaves 0.008 between neighbours.
            for (int i = 0; i < 4; i++)
                m.Add(kit.Cylinder($"Shell{i + 1}", new Vector3(-0.045f + i * 0.03f, 0.06f, 0), 0.011f, 0.025f, new Rgb(0.8f, 0.65f, 0.2f)));
        }));
        yield return ("Weapon/RIFLE.AMMO1", Pickup("RIFLE.AMMO1", new Vector3(0.16f, 0.16f, 0.06f), m =>
        {
            // The magazines lean about z, so the nodes are written out by hand, with the box's
            // size as their scale.
            m.Add(new Node("MagazineA") { Position = new Vector3(-0.03f, 0.07f, 0), Rotation = new Vector3(0, 0, 8f), Scale = new Vector3(0.06f, 0.14f, 0.03f) }
                .With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.DarkMetal)));
            m.Add(new Node("MagazineB") { Position = new Vector3(0.04f, 0.07f, 0), Rotation = new Vector3(0, 0, -6f), Scale = new Vector3(0.06f, 0.14f, 0.03f) }
                .With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.DarkMetal)));
        }));
    }

    /// <summary>
    /// The colour goes to the slide, frame and guard; the grip keeps its own brown on each pistol.
    /// </summary>
    private static Node Pistol(Kit kit, string name, Rgb colour) => Pickup(name, new Vector3(0.24f, 0.16f, 0.06f), m =>
    {
        m.Add(kit.Box("Slide", new Vector3(0.02f, 0.09f, 0), new Vector3(0.2f, 0.035f, 0.03f), colour));
        m.Add(kit.Box("Frame", new Vector3(0.01f, 0.065f, 0), new Vector3(0.17f, 0.02f, 0.028f), colour));
        m.Add(new Node("Grip") { Position = new Vector3(-0.06f, 0.03f, 0), Rotation = new Vector3(0, 0, 12f), Scale = new Vector3(0.035f, 0.08f, 0.03f) }
            .With("MeshRenderer", ("Shape", "Box"), ("Color", new Rgb(0.15f, 0.1f, 0.07f))));
        m.Add(kit.Box("Guard", new Vector3(-0.01f, 0.045f, 0), new Vector3(0.04f, 0.006f, 0.02f), colour));
    });

    private static Node AmmoBox(Kit kit, string name, Vector3 size, Rgb colour) => Pickup(name, size + new Vector3(0.02f, 0.02f, 0.02f), m =>
    {
        m.Add(kit.Box("Box", new Vector3(0, size.Y / 2, 0), size, colour));
        // The label follows the box's size. For a depth of 0.08 its centre is at z = -0.041, and
        // being 0.002 thick it lies with its back on the box's face at -0.04.
        m.Add(kit.Box("Label", new Vector3(0, size.Y / 2, -size.Z / 2 - 0.001f), new Vector3(size.X * 0.7f, size.Y * 0.5f, 0.002f), new Rgb(0.85f, 0.8f, 0.55f)));
    });

    /// <summary>A cylinder lying along x.</summary>
    private static Node Barrel(Kit kit, string name, Vector3 centre, float radius, float length, Rgb colour) =>
        new Node(name) { Position = centre, Rotation = new Vector3(0, 0, 90f), Scale = new Vector3(radius * 2, length / 2, radius * 2) }
            .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", colour));

    /// <summary>The template's root: the item component and a box collider over <paramref name="size"/>, or over
    /// <paramref name="reach"/> when given (a trigger for small pick-ups, solid for a barrel), with the model as
    /// children resting on y = 0.</summary>
    private static Node Pickup(string name, Vector3 size, Action<Node> model, bool trigger = true, Vector3? reach = null)
    {
        var root = new Node(name);
        root.With("ItemBehavior");
        // A pick-up's volume reaches half a metre round the item, so a player standing at the desk or the
        // counter it lies on touches it; a barrel's solid box is the barrel.
        var volume = reach ?? (trigger ? size + new Vector3(1f, 0.6f, 1f) : size);
        // The centre comes from the item's own height, not the volume's, so a larger volume grows
        // up and down alike. A document 0.05 high with a reach of 1.2 is touched from y = -0.575
        // to 0.625, and so also by a player standing below the table top.
        root.With("BoxCollider", ("Size", volume), ("Center", new Vector3(0, size.Y / 2, 0)), ("IsTrigger", trigger));
        model(root);
        return root;
    }

    // ---- Item lines ----

    /// <summary>The item lines of one floor, in the order the exporter writes them: items, weapons, ammunition.</summary>
    public static IEnumerable<string> Lines(string scene, string floor, float floorY, IEnumerable<PlacedItem> items)
    {
        // Copied to a list because it is filtered once per group; a caller may pass a lazy query,
        // as HintSigns does, which would otherwise run three times.
        var all = items.ToList();
        // The three tests exclude each other and together cover any type, so each item is written
        // exactly once, in its given order within its group.
        foreach (var (group, word, pick) in new (string, string, Func<PlacedItem, bool>)[]
                 {
                     ("ITEMS", "ITEM", i => i.Type is not ("Gun" or "Ammo")),
                     ("WEAPONS", "WEAPON", i => i.Type == "Gun"),
                     ("AMMO", "AMMO", i => i.Type == "Ammo"),
                 })
        {
            // Numbering starts again at 1 in each group and follows the order of the list. An item
            // inserted early shifts the ids of those after it in its group, so whoever rebuilds
            // the lines to look up an id must pass the same items in the same order.
            int k = 0;
            foreach (var item in all.Where(pick))
            {
                k++;
                var id = ItemId(item);
                // The part after the code's last dot names the object, otherwise the item id does:
                // "KEY.ROOF" gives "ROOF", while trash of index 1 without a code gives
                // "Trush_TRUSH1". Such names can repeat on a floor; the numbered id tells the
                // items apart.
                var suffix = item.Code.Trim().Contains('.') ? item.Code.Trim().Split('.')[^1] : id;
                // Fifteen fields, 0 to 14, whose positions are fixed; the empty ones hold their
                // place. HintSigns reads 1 (id), 4 (code, written untrimmed) and 9 (object name).
                // The height becomes floorY plus the item's own y, and of the rotation only yaw is
                // set.
                var parts = new List<string>
                {
                    floor, $"{scene}.{floor}.{word}{k}", item.Type, Int(item.Index), item.Code, Int(item.Count),
                    Vec(item.At + new Vector3(0, floorY, 0)), Vec(new Vector3(0, item.Yaw, 0)), "", item.Type + "_" + suffix, "", "False", "False", "", Reusable(item),
                };
                if (item.Type == "Ammo") parts.Add(item.Weapon);
                // A gun's line goes on with its weapon as field 15 and the loaded rounds as field
                // 16; its NextMission is not written.
                if (item.Type == "Gun")
                {
                    parts.Add(item.Weapon);
                    parts.Add(Int(item.Rounds));
                }
                else if (item.NextMission.Length > 0)
                {
                    // For an item that is neither gun nor ammunition, this blank fills the
                    // weapon's place, so that the mission lands in field 16.
                    parts.Add("");
                    parts.Add(item.NextMission);
                }
                // Values are not escaped, so none may contain the separator: it would shift the
                // fields behind it.
                yield return string.Join('◊', parts);
            }
        }
    }

    /// <summary>The reuse flag of a placed item: an access card is shown at its reader and kept, since a card door
    /// that locks itself behind the player is opened with it again from inside; everything else is used up.</summary>
    public static string Reusable(PlacedItem item) => item.Type == "AccessCard" ? "True" : "False";

    /// <summary>The game's item identifier of a placed item (ammunition by its gun family).</summary>
    public static string ItemId(PlacedItem item) => item.Type switch
    {
        "Gun" => item.Weapon.ToUpperInvariant(),
        "Ammo" => item.Weapon switch
        {
            "BarettaM9" or "Deagle" or "UziPro" => "HANDGUN.AMMO",
            "M16" or "AK47" or "HKG36C" or "MP5KA4" => "RIFLE.AMMO",
            "Magnum" => "MAGNUM.AMMO",
            "ShotgunM87" => "SHOTGUN.AMMO",
            _ => ".AMMO",
        },
        "Item" => "ITEM" + Int(item.Index),
        _ => item.Type.ToUpperInvariant() + (item.Index != 0 ? Int(item.Index) : ""),
    };

    /// <summary>
    /// The invariant culture keeps the written data the same on machines with other regional
    /// settings.
    /// </summary>
    private static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Num(float f)
    {
        // At most three decimals, without trailing zeros and with a point in any culture: 0.75
        // stays "0.75" and -60 becomes "-60".
        var s = MathF.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture);
        // A tiny negative such as -0.0002 rounds to negative zero, which can print as "-0"; it is
        // written as plain "0".
        return s == "-0" ? "0" : s;
    }

    /// <summary>
    /// Used for positions and rotations alike: a yaw of -60 comes out as "0|-60|0".
    /// </summary>
    private static string Vec(Vector3 v) => $"{Num(v.X)}|{Num(v.Y)}|{Num(v.Z)}";
}
