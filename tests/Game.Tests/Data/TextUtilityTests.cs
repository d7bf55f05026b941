/*
 * Checks the text helpers of DKUtils: money amounts, colours read from text, and random codes.
 * Money and colour conversions are tested without a host, but the code tests open a DataHost with
 * a seed, which makes their random draws repeatable.
 */
using Dravik;
using Engine;

namespace Game.Tests.Data;

public class TextUtilityTests
{
    /// <summary>
    /// The dot both groups thousands and marks the fraction, so 1234.5 becomes 1.234.50. Whole
    /// amounts show no fraction, and digits after the seventh become zeros: 123456789 gives
    /// 123.456.800.
    /// </summary>
    [Theory]
    [InlineData(1000f, "1.000")]
    [InlineData(1234.5f, "1.234.50")]
    [InlineData(0f, "0")]
    [InlineData(123456789f, "123.456.800")]
    [InlineData(7.05f, "7.05")]
    [InlineData(999999f, "999.999")]
    public void Money_texts(float amount, string expected) => Assert.Equal(expected, DKUtils.Currency(amount));

    /// <summary>
    /// NaN reads as 0 and infinity as the largest float. The last amount lies just under the
    /// decimal limit of about 7.92e28 and the one before it above, and both must be formatted
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "340.282.300.000.000.000.000.000.000.000.000.000.000")]
    [InlineData(float.MaxValue, "340.282.300.000.000.000.000.000.000.000.000.000.000")]
    [InlineData(1e30f, "1.000.000.000.000.000.000.000.000.000.000")]
    [InlineData(1.2345678e29f, "123.456.800.000.000.000.000.000.000.000")]
    [InlineData(7.9e28f, "79.000.000.000.000.000.000.000.000.000")]
    public void Money_texts_of_amounts_a_decimal_cannot_hold(float amount, string expected) =>
        Assert.Equal(expected, DKUtils.Currency(amount));

    /// <summary>
    /// Names ignore case and outer spaces; numbers are divided by 255, so 51 gives 0.2. Alpha is
    /// taken from a fourth number only when there are exactly four; with five it stays 1.
    /// </summary>
    public static TheoryData<string, Color> Colours => new()
    {
        { "  Yellow ", new Color(1, 0.725f, 0, 1) },
        { "GREY", new Color(0.5f, 0.5f, 0.5f, 1) },
        { "255, 0, 0", new Color(1, 0, 0, 1) },
        { "255,0,0,128", new Color(1, 0, 0, 128 / 255f) },
        { "0, 51, 102, 128, 7", new Color(0, 0.2f, 0.4f, 1) },
        { "127.5, 0, 0", new Color(0.5f, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_texts(string text, Color expected)
    {
        var c = DKUtils.ConvertColorString(text);
        Assert.Equal(expected.R, c.R, 5);
        Assert.Equal(expected.G, c.G, 5);
        Assert.Equal(expected.B, c.B, 5);
        Assert.Equal(expected.A, c.A, 5);
    }

    /// <summary>
    /// An unknown name, too few parts and a part that is not a number all raise the same exception.
    /// </summary>
    [Theory]
    [InlineData("purple")]
    [InlineData("255, 0")]
    [InlineData("255, x, 0")]
    public void Colour_texts_that_are_not_colours_raise(string text) =>
        Assert.Throws<FormatException>(() => DKUtils.ConvertColorString(text));

    [Fact]
    public void Codes_by_mode()
    {
        using var host = new DataHost(seed: 5);
        // One draw could match by luck, so each pattern is tried 50 times.
        for (int i = 0; i < 50; i++)
        {
            Assert.Matches("^[0-9]{4}$", DKUtils.GenerateNumberStr(0, 4, 0, null, null));
            Assert.Matches("^[1-9]{4}$", DKUtils.GenerateNumberStr(0, 4, 0, null, new List<string> { "0" }));
            Assert.Matches("^[1-6][0-9]{2}$", DKUtils.GenerateNumberStr(6, 3, 0, null, new List<string> { "1", "2" }));
            // The template overrides the mode and the length of 9: # gives a digit, x a letter,
            // and the result has four characters.
            Assert.Matches("^[0-9]{2}[a-z][0-9]$", DKUtils.GenerateNumberStr(-1, 9, 0, "##x#", null));
            Assert.Matches("^[A-Z]{5}$", DKUtils.GenerateNumberStr(1, 5, 1, null, null));
            Assert.Matches("^[a-y]{3}$", DKUtils.GenerateNumberStr(1, 3, 0, null, new List<string> { "z" }));
            // In modes 3 and 4 the length counts two-digit groups, not characters: 00 to 28 here,
            // and two groups of 01 to 12 below.
            Assert.Matches("^([01][0-9]|2[0-8])$", DKUtils.GenerateNumberStr(3, 1, 0, null, null));
            Assert.Matches("^(0[1-9]|1[0-2]){2}$", DKUtils.GenerateNumberStr(4, 2, 0, null, null));
            Assert.Matches("^[0-9a-zA-Z]{8}$", DKUtils.GenerateNumberStr(2, 8, 2, null, null));
        }
        Assert.Equal("000", DKUtils.GenerateNumberStr(5, 3, 0, null, null));
        // An unknown mode gives zeros of the requested length, as mode 5 does.
        Assert.Equal("00", DKUtils.GenerateNumberStr(42, 2, 0, null, null));
        Assert.Null(DKUtils.GenerateNumberStr(0, 0, 0, null, null));
        // An empty template gives null even with a length of 4, whereas a null template means none
        // was given.
        Assert.Null(DKUtils.GenerateNumberStr(0, 4, 0, "", null));
    }

    [Fact]
    public void Codes_repeat_with_the_seed()
    {
        string Draw(int seed)
        {
            // Each draw opens its own host, so the random sequence starts afresh from the seed.
            using var host = new DataHost(seed: seed);
            return DKUtils.GenerateNumberStr(2, 12, 2, null, null)!;
        }
        Assert.Equal(Draw(9), Draw(9));
    }
}
