/*
 * Follows in-game documents from the floor to the reader. PickupItem adds an entry to the player's
 * FilesOnBag, InitializeFileLists turns the entries into rows of the backpack, and ViewFile fills
 * the viewer and marks the entry as read. The later tests cover the text format of a document page
 * and the door references inside it. UseBahasa on the scene's manager selects the language at the
 * moment a text is looked up, so the tests set it before the call they check. Rows and removed
 * objects are checked after a step of the host.
 */
using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using Game.Tests.Player;

namespace Game.Tests.Weapons.Items;

/// <summary>The documents of "DKOffice" taken from the floor, listed in the backpack and read in the viewer.</summary>
public sealed class DocumentTests : IDisposable
{
    private readonly PlayerHost _p = new();

    // The opening, seen before play began, left its note among the missions: the new-entries badge counts only
    // what these tests take.
    public DocumentTests() => _p.Control.FilesOnBag.Clear();

    public void Dispose() => _p.Dispose();

    private DKJoystick Hud => _p.Left;

    /// <summary>
    /// Searches every floor, inactive objects included. Documents share one item id, so they are
    /// told apart by the id that FileIdOf takes out of TheCode. First throws when the scene holds
    /// no such document.
    /// </summary>
    private ItemBehavior Document(string id) =>
        _p.Scene.Manager.GameFloors.Select(f => f.SceneFloor!).SelectMany(f => f.GameObject.GetComponentsInChildren<ItemBehavior>(true))
            .First(i => i.itemInfo is { TypeOfItem: ItemTipe.Files } info && DKJoystick.FileIdOf(info.TheCode) == id);

    private Transform Bag => _p.Display.Find("Dialog/MyItemDialog/Backpack")!;

    private Transform Badge => _p.Display.Find("MainCanvas/LeftButton/BagNotif")!;

    /// <summary>
    /// The path must lead to an existing child; the text is then taken from that child or from
    /// anything below it, even while hidden.
    /// </summary>
    private static string TextOf(Transform t, string path) => t.Find(path)!.GameObject.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void A_taken_document_is_new_until_read_and_the_viewer_shows_its_text_in_the_chosen_language()
    {
        // The opening's mission note is filed when play begins; the badge here counts this document alone.
        _p.Control.FilesOnBag.Clear();
        var doc = Document("FILE_RECEPTION");
        Hud.PickupItem(doc.Transform, doc.itemInfo!, null, isUseIt: false, isOnDialog: false, isListing: true);
        _p.Steps(1);
        var entry = Assert.Single(_p.Control.FilesOnBag, f => f.ID == "FILE_RECEPTION");
        // A FloatTime of 0 marks the entry as unread; opening it below turns it into 1, which
        // hides both the row's new mark and the badge.
        Assert.Equal(0f, entry.FloatTime);
        Assert.Equal(0, entry.Index);
        // A destroyed component compares equal to null through the engine's operator although the
        // C# reference still exists, so Assert.Null would not do here.
        Assert.True(doc == null, "the folder left the floor");

        Hud.InitializeFileLists();
        _p.Steps(1);
        // Rows are named after the document id, which is how the tests find them.
        var row = Bag.Find("FileCollection/FileList/FILE_RECEPTION")!;
        Assert.True(row.Find("imgNew")!.GameObject.ActiveSelf);
        Assert.Equal(DKUtils.Translate("FILE_RECEPTION", false), TextOf(row, "txtFileName"));
        Assert.True(Badge.GameObject.ActiveSelf);
        Assert.Equal("1", TextOf(Badge, "Count"));

        // A tap on the row opens it; the id is matched in any case.
        row.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        var viewer = Bag.Find("FileCollection/FileContent")!;
        Assert.True(viewer.GameObject.ActiveSelf);
        Assert.Equal(1f, entry.FloatTime);
        Assert.False(row.Find("imgNew")!.GameObject.ActiveSelf);
        Assert.False(Badge.GameObject.ActiveSelf);
        var english = TextOf(viewer, "TextContent");
        Assert.Contains("security room", english);
        Assert.Equal("Reception desk note", TextOf(viewer, "txtFileName"));

        // The open viewer takes the new language when ViewFile runs again, this time with the id
        // in lower case.
        _p.Scene.Manager.UseBahasa = true;
        Hud.ViewFile("file_reception");
        Assert.Contains("ruang keamanan", TextOf(viewer, "TextContent"));
        Assert.Equal("Catatan meja resepsionis", TextOf(viewer, "txtFileName"));
    }

    [Fact]
    public void A_document_taken_twice_is_listed_once()
    {
        var doc = Document("FILE_MEETINGMEMO");
        // Keeps the record from before the pick-up, to show at the end that the component still
        // holds the same object.
        var again = doc.itemInfo!;
        Hud.PickupItem(doc.Transform, doc.itemInfo!, null, isUseIt: false, isOnDialog: false, isListing: true);
        // The same document handed over once more, under the item id every document shares.
        Hud.PickupItem(null, new ItemInfo(ItemTipe.Files, "FILES", 0, "  FILE_MEETINGMEMO ", 0, 0f, 0f, ItemCategory.Files, WeaponTipe.None, "x", null, false),
            null, isUseIt: false, isOnDialog: true, isListing: false);
        // The code of the second copy has spaces around it, so the id must be trimmed before it is
        // compared, or two entries would be listed.
        Assert.Single(_p.Control.FilesOnBag, f => string.Equals(f.ID, "FILE_MEETINGMEMO", StringComparison.OrdinalIgnoreCase));
        Hud.InitializeFileLists();
        _p.Steps(1);
        Assert.Equal(1, Bag.Find("FileCollection/FileList")!.ChildCount);
        Assert.Same(again, doc.itemInfo);
    }

    [Fact]
    public void The_meeting_memo_gives_the_keypad_code_of_the_meeting_room_in_both_languages()
    {
        var office = _p.Scene.Manager.GameFloors.Select(f => f.SceneFloor!).First(f => f.Find("ALL_DOORS/MeetingDoor") != null);
        // The code is read from the door in the scene, not written here, so changing the door
        // without changing both memo texts fails this test.
        var code = office.Find("ALL_DOORS/MeetingDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!.TheCode!;
        _p.Scene.Manager.UseBahasa = false;
        Assert.Contains(code, DKUtils.Translate("FILE_MEETINGMEMO.CONTENT", false));
        _p.Scene.Manager.UseBahasa = true;
        Assert.Contains(code, DKUtils.Translate("FILE_MEETINGMEMO.CONTENT", false));
        // Every placed document has its title, description and content in both languages.
        foreach (var item in _p.Scene.Manager.GameFloors.Select(f => f.SceneFloor!).SelectMany(f => f.GameObject.GetComponentsInChildren<ItemBehavior>(true))
                     .Where(i => i.itemInfo is { TypeOfItem: ItemTipe.Files }))
        {
            var id = DKJoystick.FileIdOf(item.itemInfo!.TheCode);
            foreach (var bahasa in new[] { false, true })
            {
                _p.Scene.Manager.UseBahasa = bahasa;
                // For FILE_RECEPTION the keys are FILE_RECEPTION, FILE_RECEPTION.DESC and
                // FILE_RECEPTION.CONTENT. A missing translation and a blank one both fail.
                foreach (var key in new[] { id, id + ".DESC", id + ".CONTENT" })
                    Assert.False(string.IsNullOrWhiteSpace(DKUtils.Translate(key, false)), $"{key} has no text (Bahasa {bahasa})");
            }
        }
    }

    [Fact]
    public void A_page_lays_out_one_block_per_part_and_a_done_note_can_be_deleted()
    {
        // The text is split at # into the id and one part per block, and each block at % into
        // text, font size, colour, x, y, two further numbers and an optional font. The first block
        // has all eight fields, the second leaves out the font, and "broken%x" has too few to be
        // laid out.
        _p.Control.FilesOnBag.Add(new DualLanguage("DOCX", "FILES",
            "DOCX#Door: $GETKEY>NoSuchDoor>KEYCODE$%24%white%0%-120%400%60%DejaVuSans#Second%18%255,0,0%10%20%300%40#broken%x", 0f, 1));
        // A FloatTime of 2 marks a finished note, which gets a delete button and a name faded to
        // an alpha of 0.25. The second argument, DK01 here and FILES above, decides whether the
        // row goes under MissionCollection or FileCollection.
        _p.Control.FilesOnBag.Add(new DualLanguage("NOTE1", "DK01", "text", 2f, 2));
        Hud.InitializeFileLists();
        _p.Steps(1);
        Assert.NotNull(Bag.Find("FileCollection/FileList/DOCX"));
        var noteRow = Bag.Find("MissionCollection/FileList/NOTE1")!;
        Assert.True(noteRow.Find("cmdDelete")!.GameObject.ActiveSelf);
        Assert.Equal(0.25f, noteRow.Find("txtFileName")!.GameObject.GetComponent<Text>()!.Color.A, 3);

        Hud.ViewFile("DOCX");
        _p.Steps(1);
        var page = Bag.Find("FileCollection/FileContent/ImageFile")!;
        // The broken part leaves no child and does not stop the blocks before it.
        Assert.Equal(new[] { "Text_1", "Text_2" }, page.Children.Select(c => c.Name).ToArray());
        var first = page.Find("Text_1")!.GameObject.GetComponent<Text>()!;
        var second = page.Find("Text_2")!.GameObject.GetComponent<Text>()!;
        // No door of that name exists, so the reference becomes an empty text and only the words
        // before it remain.
        Assert.Equal("Door: ", first.Value);
        Assert.Equal(24, first.FontSize);
        // The second block names no font and ends up with the same one as the first.
        Assert.Same(first.Font, second.Font);
        Assert.Equal(new Vector2(10, 20), ((RectTransform)page.Find("Text_2")!).AnchoredPosition);
        Assert.False(page.GameObject.ActiveSelf, "a page without its background stays hidden");

        Hud.ViewFile("note1");
        // Viewing moves an unread entry from 0 to 1 but must leave 2 alone, or a finished note
        // would lose its state.
        Assert.Equal(2f, _p.Control.FilesOnBag.Single(f => f.ID == "NOTE1").FloatTime);
        // Deleting matches the id in any case and removes both the entry and the row that was
        // passed in; the row is gone after the next step.
        Hud.DeleteFile(noteRow, "note1");
        _p.Steps(1);
        Assert.DoesNotContain(_p.Control.FilesOnBag, f => f.ID == "NOTE1");
        Assert.True(noteRow == null);
    }

    /// <summary>
    /// The text is cut at $, and a piece that starts with GETKEY is replaced by a value from the
    /// door's code; other pieces stay, as "Plain $text" shows. KEYCODE gives the code up to a bar,
    /// so "4711|x" becomes 4711. GETDATE reads 250386 as 25-03-1986 and gives nothing for the
    /// shorter 2503. An unknown request or a null code also gives nothing, and spaces and case in
    /// the reference do not matter.
    /// </summary>
    [Theory]
    [InlineData("Code $GETKEY>D>KEYCODE", "4711|x", "Code 4711")]
    [InlineData("Code $GETKEY>D>keycode$ end", "4711", "Code 4711 end")]
    [InlineData("On $ GETKEY > D > GETDATE", "250386AB", "On 25-03-1986")]
    [InlineData("On $GETKEY>D>GETDATE", "2503", "On ")]
    [InlineData("X $GETKEY>D>OTHER", "4711", "X ")]
    [InlineData("X $GETKEY>D>KEYCODE", null, "X ")]
    [InlineData("Plain $text", "4711", "Plain text")]
    public void Door_pieces_of_a_block_resolve_to_the_door_code(string text, string? code, string expected) =>
        Assert.Equal(expected, DKJoystick.ResolveDocumentText(text, _ => code));
}
