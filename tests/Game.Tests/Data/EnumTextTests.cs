/*
 * Pins down how EnumText turns names in data files into enum members and back. Surrounding white
 * space is forgiven, but case, spelling and inner spaces must match exactly.
 */
namespace Game.Tests.Data;

public class EnumTextTests
{
    [Theory]
    [InlineData("Medicin", true)]
    [InlineData("  Medicin\r\n", true)]
    [InlineData("medicin", false)]
    [InlineData("MEDICIN", false)]
    [InlineData("Medicine", false)]
    [InlineData("4", false)]
    [InlineData("Medicin,Key", false)]
    [InlineData("Medi cin", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Members_parse_only_by_their_exact_name(string? text, bool parses)
    {
        Assert.Equal(parses, EnumText.TryParse<ItemTipe>(text, out var kind));
        if (parses) Assert.Equal(ItemTipe.Medicin, kind);
        else Assert.Throws<FormatException>(() => EnumText.Parse<ItemTipe>(text));
    }

    [Fact]
    public void Values_that_files_depend_on()
    {
        // Written as numbers so that inserting or reordering a member fails here instead of
        // changing what stored values mean.
        Assert.Equal(12, (int)BodyParts.None);
        Assert.Equal(11, (int)BodyParts.BODY_PART_COUNT);
        Assert.Equal(4, (int)ItemPuchasingType.GetOnGame);
        Assert.Equal(31, (int)MissionEvent.OneMessage);
        Assert.Equal(19, (int)DoorType.OnOff);
        Assert.Equal(15, (int)ItemTipe.AccessCard);
        Assert.Equal(13, (int)myCommand.JobDone);
    }

    [Fact]
    public void Every_member_name_reads_back_as_its_member()
    {
        static void RoundTrip<T>() where T : struct, Enum
        {
            // Goes through the values, so a member added later to one of these enums is covered
            // without a new row.
            foreach (var v in Enum.GetValues<T>()) Assert.Equal(v, EnumText.Parse<T>(EnumText.Name(v)));
        }
        RoundTrip<ItemTipe>();
        RoundTrip<WeaponTipe>();
        RoundTrip<MissionEvent>();
        RoundTrip<EnemyTask>();
        RoundTrip<BodyParts>();
        RoundTrip<ItemPuchasingType>();
    }
}
