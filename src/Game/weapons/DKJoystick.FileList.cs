using Engine.UI;

namespace Dravik.Controller;

// The backpack's two lists of collected texts: Files (documents picked up) and Missions (notes the
// story adds), newest first, each row showing its picture, title, description and read state.
public partial class DKJoystick
{
    private void BuildFileLists()
    {
        ShowDialog("MyItemDialog/Backpack/FileCollection/FileContent", false);
        ClearRows(BagFileList);
        ClearRows(BagMissionList);
        var player = Owner;
        if (player == null) return;
        var files = player!.FilesOnBag;
        for (int i = files.Count - 1; i >= 0; i--)
        {
            var entry = files[i];
            var list = entry.Index < 2 ? BagFileList : BagMissionList;
            if (list == null) continue;
            var row = LoadGameObject("UIItems/Prefab/MyFile", list, Vector3.Zero, Vector3.Zero, true, entry.ID);
            if (row == null) continue;
            row!.Transform.SetParent(list, false);
            var info = new ItemInfo(ItemTipe.None, entry.ID, (int)MathF.Floor(entry.FloatTime), entry.Bahasa, entry.Index, 0, 0, ItemCategory.AllCategory,
                WeaponTipe.None, null, entry.English, reusage: false);
            SetItemAttributView(info, row.Transform, ViewBag, 0, true);
        }
        UpdateCount(true, WeaponTipe.None, 0);
    }

    // A document row: picture, translated title and description, the "new" mark while unread, dimmed
    // with a delete button once done; a tap opens the document.
    private void LabelFileRow(ItemInfo info, Transform row)
    {
        string id = info.ItemID ?? "";
        var photo = row.Find("imgPhoto");
        var photoImage = photo == null ? null : photo!.GameObject.GetComponent<Image>();
        if (photoImage != null) photoImage!.Sprite = FilePicture(info.CustomIcon);
        SetText(row, "txtFileName", TrOr(id, id));
        SetText(row, "txtDesc", TrOr(id + ".DESC", ""));
        SetText(row, "itemID", id);
        Show(row.Find("imgNew"), info.SpecificIndex == 0);
        bool done = info.SpecificIndex == 2;
        Show(row.Find("cmdDelete"), done);
        if (done)
        {
            foreach (var g in row.GameObject.GetComponentsInChildren<Graphic>(true))
                g.Color = g.Color with { A = 0.25f };
            var delete = row.Find("cmdDelete");
            var button = delete == null ? null : delete!.GameObject.GetComponent<Button>();
            var list = row.Parent;
            Bind(button, () => ShowMsgBox(true, Tr("WANTOTODELETEFILE"), true, () =>
            {
                ShowMsgBox(false, null, false, null, null);
                UnSelectItem(list, id, true);
            }, null));
        }
        var tap = row.GameObject.GetComponent<Button>();
        Bind(tap, () => SelectMyItem(id, true));
    }

    private static string TrOr(string key, string fallback)
    {
        var text = DKUtils.Translate(key, false);
        return string.IsNullOrEmpty(text) ? fallback : text!;
    }

    /// <summary>A document's picture: "UIItems/Image/FileData/" + name, else "UIItems/Image/Files/" + name.</summary>
    public static Sprite? FilePicture(string? name)
    {
        foreach (var path in new[] { "UIItems/Image/FileData/" + name, "UIItems/Image/Files/" + name, "UIItems/Image/Files/FILES" })
        {
            if (string.IsNullOrEmpty(name) && !path.EndsWith("FILES", StringComparison.Ordinal)) continue;
            var sprite = Resources.Load<Sprite>(path);
            if (sprite != null) return sprite;
        }
        return null;
    }

    // Deleting a done document: its entry leaves the player's files and its row goes.
    private void DeleteFile(Transform? list, string? id)
    {
        var player = Owner;
        if (player == null || id is null) return;
        player!.FilesOnBag.RemoveAll(e => string.Equals(e.ID, id, StringComparison.OrdinalIgnoreCase) && (int)MathF.Floor(e.FloatTime) == 2);
        if (list == null) return;
        var row = list!.Find(id);
        if (row != null)
        {
            row!.SetParent(null, false);
            Destroy(row.GameObject);
        }
    }
}
