using Engine.UI;

namespace Dravik.Controller;

/// <summary>One laid-out text block of a document page: its text (door pieces still unresolved), size,
/// colour, place and optional font.</summary>
public sealed record DocumentBlock(string Text, int FontSize, Color Color, Vector2 Position, Vector2 Size, string? FontName);

// The documents of the backpack: the Files and Missions lists with their read marks and deletion, and the
// viewer that shows one document, either one translated text or a page laid out from the document's own
// markup ("id#block#block...", each block "text%size%colour%x%y%width%height[%font]").
public partial class DKJoystick
{
    private const string FileRowTemplate = "UIItems/Prefab/MyFile";
    private const string FileBlockTemplate = "UIItems/Prefab/Text";

    /// <summary>The picture of a document: "UIItems/Image/FileData/" + name, else "UIItems/Image/Files/" + name.</summary>
    public static Sprite? FilePicture(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var n = name.Trim();
        return Resources.Load<Sprite>("UIItems/Image/FileData/" + n) ?? Resources.Load<Sprite>("UIItems/Image/Files/" + n);
    }

    /// <summary>The identifier a document is kept under: the first "#" part of its trimmed code text, trimmed.</summary>
    public static string FileIdOf(string? code) => (code ?? "").Trim().Split('#')[0].Trim();

    /// <summary>Files a picked-up document into the player's files, once: a document is known by the
    /// identifier it is stored under, so taking the same one again adds nothing. False when nothing was added.</summary>
    public bool AddFileToBag(ItemInfo item)
    {
        if (dkPlayer == null) return false;
        var id = FileIdOf(item.TheCode);
        // A document without its own code has no identifier of its own; it is kept under its item id.
        if (id.Length == 0) id = (item.ItemID ?? "").Trim();
        if (id.Length == 0) return false;
        var files = dkPlayer.FilesOnBag;
        if (files.Any(f => string.Equals((f.ID ?? "").Trim(), id, StringComparison.OrdinalIgnoreCase))) return false;
        files.Add(new DualLanguage(id, item.CustomIcon, item.TheCode, 0f, item.Value));
        return true;
    }

    /// <summary>Rebuilds the Files and Missions lists of the backpack, newest first, and the unread badges.
    /// Not in arcade mode, which has no documents.</summary>
    public void InitializeFileLists()
    {
        if (gMgr != null && gMgr.isArcade) return;
        if (BagMenu != null)
        {
            var viewer = BagMenu.Find("FileCollection/FileContent");
            if (viewer != null) viewer.GameObject.SetActive(false);
        }
        ClearChildren(BagFileList);
        ClearChildren(BagMissionList);
        if (dkPlayer == null) return;
        var files = dkPlayer.FilesOnBag;
        int filesMade = 0, notesMade = 0;
        for (int i = files.Count - 1; i >= 0; i--)
        {
            var f = files[i];
            var list = f.Index < 2 ? BagFileList : BagMissionList;
            if (list == null) continue;
            var row = LoadGameObject(FileRowTemplate, list, Vector3.Zero, Vector3.Zero, true, f.ID);
            if (row == null) continue;
            // The rows stack down the list in the order they are made.
            int place = f.Index < 2 ? filesMade++ : notesMade++;
            if (row.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0f, -68f * place);
            var info = new ItemInfo(ItemTipe.None, f.ID, (int)MathF.Floor(f.FloatTime), f.Bahasa, f.Index, 0f, 0f, ItemCategory.AllCategory, WeaponTipe.None, null, f.English, false);
            SetFileAttributView(row.Transform, info);
        }
        UpdateCount(true, WeaponTipe.None, 0);
    }

    /// <summary>Labels a document row: picture, title, description, the id, the tap that opens it, the delete
    /// question and the read mark (new: the mark; done: dimmed and deletable).</summary>
    public void SetFileAttributView(Transform row, ItemInfo info)
    {
        var id = (info.ItemID ?? "").Trim();
        var photo = Part<Image>(row, "imgPhoto");
        if (photo != null) SetPicture(photo!, FilePicture(info.CustomIcon));
        TextBesidePicture(row, photo, 64f, 12f);
        var title = Part<Text>(row, "txtFileName");
        if (title != null) title.Value = DKUtils.Translate(id, false) ?? "";
        var desc = Part<Text>(row, "txtDesc");
        if (desc != null) desc.Value = DKUtils.Translate(info.ItemID + ".DESC", false) ?? "";
        var key = Part<Text>(row, "itemID");
        if (key != null) key.Value = info.ItemID ?? "";
        var button = row.GameObject.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ViewFile(id));
        }
        var delete = Part<Button>(row, "cmdDelete");
        if (delete != null)
        {
            delete.OnClick.RemoveAllListeners();
            delete.OnClick.AddListener(() =>
            {
                if (gMgr != null) gMgr.ShowQueryBox(true, DKUtils.Translate("WANTOTODELETEFILE", false), () => DeleteFile(row, id), null);
            });
        }
        switch (info.SpecificIndex)
        {
            case 0:
                Show(row.Find("imgNew"), true);
                break;
            case 2:
                var dim = new Color(1f, 1f, 1f, 0.25f);
                if (photo != null) photo.Color = dim;
                if (title != null) title.Color = dim;
                if (desc != null) desc.Color = dim;
                Show(row.Find("cmdDelete"), true);
                break;
        }
    }

    /// <summary>Deletes a document: its entry leaves the player's files, its row goes and the question closes.</summary>
    public void DeleteFile(Transform? row, string? id)
    {
        if (dkPlayer != null && id is not null)
        {
            var files = dkPlayer.FilesOnBag;
            int at = files.FindIndex(f => string.Equals(f.ID, id.Trim(), StringComparison.OrdinalIgnoreCase));
            if (at >= 0) files.RemoveAt(at);
        }
        if (row != null) Destroy(row.GameObject);
        if (gMgr != null) gMgr.ShowQueryBox(false, null, null, null);
        UpdateCount(true, WeaponTipe.None, 0);
    }

    /// <summary>Opens the viewer on the document <paramref name="_itemID"/> (any case): marks it read, and
    /// shows its translated content or lays out its page. Nothing for a document no longer carried.</summary>
    public void ViewFile(string _itemID)
    {
        if (dkPlayer == null || BagMenu == null) return;
        var id = (_itemID ?? "").Trim();
        var file = dkPlayer.FilesOnBag.Find(f => string.Equals((f.ID ?? "").Trim(), id, StringComparison.OrdinalIgnoreCase));
        if (file is null) return;
        bool note = file.Index >= 2;
        var viewer = BagMenu.Find(note ? "MissionCollection/FileContent" : "FileCollection/FileContent");
        if (viewer == null) return;
        var page = viewer.Find("ImageFile");
        var list = note ? BagMissionList : BagFileList;
        if (list != null)
        {
            var row = list.Find(id);
            if (row != null) Show(row.Find("imgNew"), false);
        }
        ClearChildren(page);
        viewer.GameObject.SetActive(true);
        if (file.FloatTime < 2f)
        {
            file.FloatTime = 1f;
            UpdateCount(true, WeaponTipe.None, 0);
        }
        var photo = Part<Image>(viewer, "imgPhoto");
        if (photo != null) SetPicture(photo!, FilePicture(file.English));
        TextBesidePicture(viewer, photo, 114f, 16f);
        var title = Part<Text>(viewer, "txtFileName");
        if (title != null) title.Value = DKUtils.Translate(file.ID, false) ?? "";
        var desc = Part<Text>(viewer, "txtDesc");
        if (desc != null) desc.Value = DKUtils.Translate(file.ID + ".DESC", false) ?? "";
        var content = viewer.Find("TextContent");
        if (file.Index is 0 or 2)
        {
            var text = Part<Text>(viewer, "TextContent");
            if (text != null) text.Value = DKUtils.Translate(file.ID + ".CONTENT", false) ?? "";
            Show(content, true);
            Show(page, false);
            return;
        }
        LayOutPage(file, page);
        Show(content, false);
    }

    // The markup page: its background is the document's own picture, and the whole page stays hidden
    // without one. A font, once named, holds for the blocks after it.
    private void LayOutPage(DualLanguage file, Transform? page)
    {
        if (page == null) return;
        var background = Resources.Load<Sprite>("UIItems/Image/FileData/" + file.ID + ".CONTENT");
        var pageImage = page.GameObject.GetComponent<Image>();
        if (pageImage != null) pageImage.Sprite = background;
        page.GameObject.SetActive(background is not null);
        string fontName = "default";
        var parts = (file.Bahasa ?? "").Trim().Split('#');
        for (int i = 1; i < parts.Length; i++)
        {
            var block = ParseBlock(parts[i]);
            if (block is null)
            {
                Log.Warn($"document '{file.ID}': block {i} is malformed and left out");
                continue;
            }
            var go = LoadGameObject(FileBlockTemplate, page, Vector3.Zero, Vector3.Zero, true, "Text_" + i.ToString(CultureInfo.InvariantCulture));
            if (go == null) continue;
            var label = go.GetComponentInChildren<Text>(true);
            if (go.Transform is RectTransform rt)
            {
                rt.SizeDelta = block.Size;
                rt.AnchoredPosition = block.Position;
            }
            if (label == null) continue;
            label.Color = block.Color;
            label.FontSize = block.FontSize;
            if (block.FontName is not null) fontName = block.FontName;
            if (fontName != "default")
            {
                var font = Resources.Load<Font>("Fonts/" + fontName);
                if (font is not null) label.Font = font;
            }
            label.Value = ResolveDocumentText(block.Text, door => gMgr == null ? null : gMgr.GetKeyWord(door, true));
        }
    }

    /// <summary>One block of a document's markup, or null when it is malformed (fewer than seven "%" fields,
    /// a number or colour that does not read).</summary>
    public static DocumentBlock? ParseBlock(string part)
    {
        var f = part.Trim().Split('%');
        if (f.Length < 7) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(f[1].Trim(), NumberStyles.Integer, inv, out var size)) return null;
        var n = new float[4];
        for (int k = 0; k < 4; k++)
            if (!float.TryParse(f[3 + k].Trim(), NumberStyles.Float, inv, out n[k])) return null;
        Color colour;
        try
        {
            colour = DKUtils.ConvertColorString(f[2]);
        }
        catch (FormatException)
        {
            return null;
        }
        string? font = f.Length >= 8 && f[7].Trim().Length > 0 ? f[7].Trim() : null;
        return new DocumentBlock(f[0], size, colour, new Vector2(n[0], n[1]), new Vector2(n[2], n[3]), font);
    }

    /// <summary>A block's text with its door pieces resolved: "$"-separated pieces joined again, a piece
    /// "GETKEY&gt;door&gt;KEYCODE" giving the door's code up to its first "|", "GETKEY&gt;door&gt;GETDATE" the first six
    /// characters of the code as "DD-MM-19YY" (nothing for a shorter code), any other kind nothing.</summary>
    public static string ResolveDocumentText(string field0, Func<string, string?> doorCode)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var piece in field0.Trim().Split('$'))
        {
            var p = piece.Trim().Split('>');
            if (p.Length < 2 || !string.Equals(p[0].Trim(), "GETKEY", StringComparison.OrdinalIgnoreCase))
            {
                sb.Append(piece);
                continue;
            }
            if (p.Length < 3) continue;
            var code = doorCode(p[1].Trim()) ?? "";
            switch (p[2].Trim().ToUpperInvariant())
            {
                case "KEYCODE":
                    sb.Append(code.Split('|')[0]);
                    break;
                case "GETDATE":
                    // A date needs six characters; a shorter code shows nothing rather than failing the page.
                    if (code.Length >= 6) sb.Append(code[..2]).Append('-').Append(code[2..4]).Append("-19").Append(code[4..6]);
                    break;
            }
        }
        return sb.ToString();
    }

    // A missing picture leaves the image empty rather than a blank white square.
    private static void SetPicture(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    // Title and description start beside the picture, or at the left edge when there is none.
    private static void TextBesidePicture(Transform root, Image? photo, float beside, float edge)
    {
        float x = photo != null && photo.Enabled ? beside : edge;
        foreach (var name in new[] { "txtFileName", "txtDesc" })
        {
            if (root.Find(name) is RectTransform rt)
            {
                // The right edge stays where it is: text moved to the left edge takes the picture's width
                // too, so a title does not wrap out of its line.
                float shift = x - rt.AnchoredPosition.X;
                rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X - shift, rt.SizeDelta.Y);
            }
        }
    }

    private static T? Part<T>(Transform root, string path) where T : Component
    {
        var t = root.Find(path);
        if (t == null) return null;
        var own = t.GameObject.GetComponent<T>();
        return own != null ? own : t.GameObject.GetComponentInChildren<T>(true);
    }

    private static void ClearChildren(Transform? parent)
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToList()) Destroy(child.GameObject);
    }
}
