namespace Dravik;

/// <summary>
/// The lines of the "GameData" save text: how each record is written and read back, shared by the save
/// and load of a game scene, the arcade menu's rewrite of the inventory and the run counters' reader.
/// Readers trim every field and answer null for a line they cannot read, so a damaged line is skipped
/// and the rest of the save still loads.
/// </summary>
public static class SaveText
{
    public const char Section = '∞';
    public const char Block = '¤';
    public const char Key = '●';
    public const char Field = '◊';
    public const string Eol = "\r\n";

    // The keys of the game section's blocks, in the order the save writes them.
    public const string ItemOnBag = "ITEM_ON_BAG", WeaponOnBag = "WEAPON_ON_BAG", AmmoOnBag = "AMMO_ON_BAG";
    public const string ItemOnBox = "ITEM_ON_BOX", WeaponOnBox = "WEAPON_ON_BOX", AmmoOnBox = "AMMO_ON_BOX";
    public const string PlayerData = "PLAYER_DATA", FileOnBag = "FILE_ON_BAG", Tutorial = "TUTORIAL";

    // The keys of a scene section's blocks, after the scene's name.
    public const string CurrentLightmap = "CURRENT_LIGHTMAP", GetItem = "GET_ITEM", OpenDoor = "OPEN_DOOR", ItemPos = "ITEM_POS", PosPoint = "POS_POINT",
        ObjectOnStory = "OBJECT_ON_STORY";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The clock form of the save: "MM/dd/yyyy HH:mm:ss".</summary>
    public const string ClockFormat = "MM/dd/yyyy HH:mm:ss";

    public static string Num(float v) => v.ToString("G7", Inv);
    public static string Num(int v) => v.ToString(Inv);
    public static string Bool(bool v) => v ? "True" : "False";
    public static string Vec(Vector3 v) => Num(v.X) + "|" + Num(v.Y) + "|" + Num(v.Z);
    public static string Clock(DateTime t) => t.ToString(ClockFormat, Inv);

    /// <summary>A finite number: NaN, the infinities and numbers beyond a float's range are no value of a save.</summary>
    public static bool TryFloat(string? s, out float v) => float.TryParse((s ?? "").Trim(), NumberStyles.Float, Inv, out v) && float.IsFinite(v);
    public static bool TryInt(string? s, out int v) => int.TryParse((s ?? "").Trim(), NumberStyles.Integer, Inv, out v);

    /// <summary>"True" or "False" in any case.</summary>
    public static bool TryBool(string? s, out bool v) => bool.TryParse((s ?? "").Trim(), out v);

    public static bool TryVec(string? s, out Vector3 v)
    {
        v = Vector3.Zero;
        var p = (s ?? "").Split('|');
        if (p.Length < 3 || !TryFloat(p[0], out var x) || !TryFloat(p[1], out var y) || !TryFloat(p[2], out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    public static bool TryClock(string? s, out DateTime t) =>
        DateTime.TryParseExact((s ?? "").Trim(), ClockFormat, Inv, DateTimeStyles.None, out t) ||
        DateTime.TryParse((s ?? "").Trim(), Inv, DateTimeStyles.None, out t);

    // ---- item, weapon and ammunition lines ----

    public static string ItemLine(ItemInfo i) =>
        string.Join(Field, EnumText.Name(i.TypeOfItem), Num(i.SpecificIndex), i.TheCode ?? "", Num(i.Value), i.UniqueID ?? "", i.CustomIcon ?? "",
            Bool(i.Reusage), "0");

    public static ItemInfo? ReadItem(string line)
    {
        var f = line.Split(Field);
        if (f.Length < 7 || !EnumText.TryParse<ItemTipe>(f[0], out var kind) || !TryInt(f[1], out var index) || !TryInt(f[3], out var count) ||
            !TryBool(f[6], out var reuse)) return null;
        var category = DKUtils.ItemCategoryFromType(kind);
        var icon = f[5].Trim();
        var id = category == ItemCategory.Item && icon.Length > 0 ? icon : DKUtils.FindItemID(kind, index, WeaponTipe.None);
        return new ItemInfo(kind, id, index, f[2].Trim(), count, 0, 0, category, WeaponTipe.None, f[4].Trim(), icon, reuse);
    }

    public static string WeaponLine(WeaponItem w) => string.Join(Field, EnumText.Name(w.TypeOfWeapon), Num(w.BulletValue), EnumText.Name(w.PurchaseType));

    /// <summary>The weapon of a line; null for the bare hand (type None) and for a line that does not read.</summary>
    public static WeaponItem? ReadWeapon(string line)
    {
        var f = line.Split(Field);
        if (f.Length < 2 || !EnumText.TryParse<WeaponTipe>(f[0], out var type) || type == WeaponTipe.None || !TryInt(f[1], out var bullets)) return null;
        WeaponItem? w = null;
        DKUtils.SetWeaponItem(type, ref w, bullets);
        return w;
    }

    public static string AmmoLine(BulletItem b) => EnumText.Name(b.CateOfWeapon) + Field + Num(b.BulletValue);

    public static BulletItem? ReadAmmo(string line)
    {
        var f = line.Split(Field);
        if (f.Length < 2 || !EnumText.TryParse<WeaponCategory>(f[0], out var cat) || !TryInt(f[1], out var count)) return null;
        return new BulletItem(DKUtils.FindItemID(ItemTipe.Ammo, 0, DKUtils.WeaponTipeFromCategory(cat)), cat, 0, count);
    }

    public static string FileLine(DualLanguage d) => string.Join(Field, d.ID ?? "", d.Bahasa ?? "", d.English ?? "", Num(d.Index), Num(d.FloatTime));

    public static DualLanguage? ReadFile(string line)
    {
        var f = line.Split(Field);
        if (f.Length < 4 || !TryInt(f[3], out var index)) return null;
        float time = 0;
        if (f.Length >= 5 && !TryFloat(f[4], out time)) return null;
        return new DualLanguage(f[0].Trim(), f[2].Trim(), f[1].Trim(), time, index);
    }

    // ---- whole-text helpers ----

    /// <summary>A keyed block: key (trimmed, upper case) and content (untrimmed), or null when the block does
    /// not split at "●" into exactly two parts.</summary>
    public static (string Key, string Content)? Keyed(string block)
    {
        var p = block.Trim().Split(Key);
        return p.Length == 2 ? (p[0].Trim().ToUpperInvariant(), p[1]) : null;
    }

    /// <summary>Non-empty trimmed lines of a block's content.</summary>
    public static IEnumerable<string> Lines(string content)
    {
        foreach (var raw in content.Trim().Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length > 0) yield return line;
        }
    }

    /// <summary>The keys of the game section, one of which a readable save always holds.</summary>
    public static readonly string[] GameKeys =
        { ItemOnBag, WeaponOnBag, AmmoOnBag, ItemOnBox, WeaponOnBox, AmmoOnBox, PlayerData, FileOnBag, Tutorial };

    /// <summary>Whether a deciphered text is a save text at all: its game section holds a header and at least
    /// one known keyed block. Another version's save passes, and so does a header without its version (the
    /// version is then absent); noise does not.</summary>
    public static bool LooksLikeSave(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var blocks = text.Split(Section)[0].Split(Block);
        if (blocks.Length < 2) return false;
        foreach (var b in blocks)
            if (Keyed(b) is { } k && Array.IndexOf(GameKeys, k.Key) >= 0) return true;
        return false;
    }

    /// <summary>The text with every line break as "\r\n": a save whose lines end in a carriage return alone
    /// (or a line feed alone) reads line by line as the game wrote it.</summary>
    public static string NormalizeLineEnds(string text) =>
        text.IndexOf('\r') < 0 && text.IndexOf('\n') < 0 ? text : text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\r\n", StringComparison.Ordinal);

    /// <summary>The saved version: the header's trimmed part after its first "|", or null.</summary>
    public static string? Version(string text)
    {
        var head = text.Split(Section)[0].Split(Block)[0];
        var p = head.Split('|', 2);
        return p.Length < 2 ? null : p[1].Trim();
    }
}
