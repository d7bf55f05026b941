/*
 * Checks how DKUtils.GetDataFile picks text out of a file and how SaveDataGlobal writes it, on the
 * temporary folders of a DataHost. The flag after the name or text chooses the place: false is a
 * plain .txt resource in the content folder, true a .dkdata file in the data folder, enciphered
 * with DeviceUniqueID as password. Tests of persistent files therefore set the identity before
 * they save or read. Reading answers null for what it cannot find or decipher, while a failed
 * write raises.
 */
using Dravik;

namespace Game.Tests.Data;

public class DataFileTests
{
    /// <summary>
    /// Split at ∞ this gives five records, 0 to 4: the header, Lobby, Office, Short and Roof. The
    /// blank lines at both ends and the mixed spacing around ● make the trimming visible.
    /// </summary>
    private const string Table = """

        Header line only
        ∞
        Lobby ● first ● second
        ∞
        Office●alpha●beta
        ∞
        Short
        ∞
        Roof ● up ● sky

        """;

    /// <summary>
    /// The columns are part, index, equal, value and expected. With a null key or _getvalue, index
    /// picks the record; with another key, index is the field to compare. value is the field to
    /// return, and -1 returns the whole record. So 2, _getvalue, 2 goes to the Office record and
    /// returns its third field, beta.
    /// </summary>
    public static TheoryData<bool, int, string?, int, string?> Selections => new()
    {
        // whole text: no selection, or a negative index
        { false, 0, null, -1, Table.Trim() },
        { true, -1, "Office", 1, Table.Trim() },
        // record by index, trimmed
        { true, 1, null, -1, "Lobby ● first ● second" },
        { true, 9, null, -1, null },
        // field of a record
        { true, 2, " _getvalue ", 2, "beta" },
        { true, 2, "_GETVALUE", 7, null },
        // key search: first field compared trimmed and ignoring case; the key itself is not trimmed
        { true, 0, "office", 1, "alpha" },
        { true, 0, "OFFICE", -1, "Office●alpha●beta" },
        { true, 0, " Office", 1, null },
        { true, 0, "Nowhere", 1, null },
        // a search on field 0 passes the one-field records; on field 1 the one-field header ends it
        { true, 0, "Roof", 1, "up" },
        { true, 1, "first", 0, null },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void A_text_resource_selects_records_and_fields(bool part, int index, string? equal, int value, string? expected)
    {
        using var host = new DataHost();
        host.WriteResource("Table", Table);
        Assert.Equal(expected, DKUtils.GetDataFile("Table", false, false, part, index, equal, value, '∞', '●'));
    }

    [Fact]
    public void Missing_blank_and_foreign_files_give_absent()
    {
        using var host = new DataHost();
        host.WriteResource("Blank", " \r\n\t ");
        Assert.Null(DKUtils.GetDataFile("Blank", false, false, false, -1, null, -1, '∞', '¤'));
        Assert.Null(DKUtils.GetDataFile("NoSuchFile", false, false, false, -1, null, -1, '∞', '¤'));
        Assert.Null(DKUtils.GetDataFile("NoSuchFile", true, false, false, -1, null, -1, '∞', '¤'));
        Assert.Null(DKUtils.GetDataFile("../escape", true, false, false, -1, null, -1, '∞', '¤'));

        DKUtils.DeviceUniqueID = "abc123";
        DKUtils.SaveDataGlobal("Mine", "key¤value", true, true, true);
        Assert.Equal("value", DKUtils.GetDataFile("Mine", true, true, true, 0, "KEY", 1, '∞', '¤'));
        // The same file read without the cipher flag gives null, not raw cipher text.
        Assert.Null(DKUtils.GetDataFile("Mine", true, false, false, -1, null, -1, '∞', '¤'));
        DKUtils.DeviceUniqueID = "zzz999";
        // The identity is the password, so a file saved under abc123 is absent for zzz999.
        Assert.Null(DKUtils.GetDataFile("Mine", true, true, false, -1, null, -1, '∞', '¤'));

        File.WriteAllText(Path.Combine(host.DataDir, "Garbled.dkdata"), "%%% not a cipher text %%%");
        Assert.Null(DKUtils.GetDataFile("Garbled", true, true, false, -1, null, -1, '∞', '¤'));

        // Written under "right", read under a password whose padding checks out by chance (CipherTests).
        File.WriteAllText(Path.Combine(host.DataDir, "Foreign.dkdata"), "0mIfS83jUapxv5W1dS6Ips6k4xNT6kH9qfe7PKz7QGQ=");
        DKUtils.DeviceUniqueID = "wrong458";
        Assert.Null(DKUtils.GetDataFile("Foreign", true, true, false, -1, null, -1, '∞', '¤'));
        DKUtils.DeviceUniqueID = "right";
        Assert.Equal("UniqueID¤k2m9zq", DKUtils.GetDataFile("Foreign", true, true, false, -1, null, -1, '∞', '¤'));
    }

    [Fact]
    public void Persistent_writes_are_enciphered_whole_files_and_failures_raise()
    {
        using var host = new DataHost();
        DKUtils.DeviceUniqueID = "a1b2c3";
        DKUtils.SaveDataGlobal("GameData", "GameData", true, true, true);
        // The same text that CipherTests expects for GameData under a1b2c3, which ties the file
        // format to the cipher and the identity.
        Assert.Equal("ajeYKQ1KyIvVI3XNCNZMHA==", File.ReadAllText(Path.Combine(host.DataDir, "GameData.dkdata")));

        DKUtils.SaveDataGlobal("GameData", null, true, true, true);
        // Null text empties the existing file; it neither deletes it nor keeps the old content.
        Assert.Equal("", File.ReadAllText(Path.Combine(host.DataDir, "GameData.dkdata")));

        // A folder holding the target's name makes the write fail.
        Directory.CreateDirectory(Path.Combine(host.DataDir, "Blocked.dkdata"));
        Assert.ThrowsAny<IOException>(() => DKUtils.SaveDataGlobal("Blocked", "x", true, true, true));
        Assert.Throws<ArgumentException>(() => DKUtils.SaveDataGlobal("../outside", "x", true, true, true));
        // Neither the successful writes nor the blocked one may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.tmp"));
    }

    [Fact]
    public void Authoring_files_are_plain_text_in_the_content_folder()
    {
        using var host = new DataHost();
        // The last two flags are true here as well, yet the authoring file stays readable text.
        DKUtils.SaveDataGlobal("A1_GameData", "plain ∞ text", false, true, true);
        Assert.Equal("plain ∞ text", File.ReadAllText(Path.Combine(host.ContentDir, "Files", "A1_GameData.txt")));
        Assert.Throws<ArgumentException>(() => DKUtils.SaveDataGlobal("../A1", "x", false, false, false));
    }

    [Fact]
    public void An_authoring_write_is_read_back_at_once_whether_the_resource_was_missing_or_older()
    {
        using var host = new DataHost();
        string? ReadBack() => DKUtils.GetDataFile("A2_GameData", false, false, false, -1, null, -1, '∞', '¤');
        // Reading before the first write matters: a remembered miss would hide "first", and a
        // remembered text would hide "second".
        Assert.Null(ReadBack());
        DKUtils.SaveDataGlobal("A2_GameData", "first", false, false, false);
        Assert.Equal("first", ReadBack());
        DKUtils.SaveDataGlobal("A2_GameData", "second", false, false, false);
        Assert.Equal("second", ReadBack());
    }
}
