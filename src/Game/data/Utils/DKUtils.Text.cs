using System.Text;
using Dravik.Manager;

namespace Dravik;

public static partial class DKUtils
{
    /// <summary>The text of a translation key in the player's language: from the arcade menu's table with
    /// <paramref name="onMenu"/>, else from the game scene's (looked up again when the known one is gone).
    /// Null when the needed manager does not exist; "" for a key the table lacks.</summary>
    public static string? Translate(string? ID, bool onMenu)
    {
        if (onMenu)
        {
            var menu = EngineObject.FindObjectOfType<ArcadeManager>();
            return menu == null ? null : menu.GetKeyWord(ID);
        }
        if (gMgr == null) gMgr = EngineObject.FindObjectOfType<GameManager>();
        var manager = gMgr;
        return manager == null ? null : manager.GetKeyWord(ID, false);
    }

    /// <summary>The money text of an amount: 7 significant digits, "." between groups of three, two
    /// decimals only when they are not ".00" (1000 → "1.000", 1234.5 → "1.234.50").
    /// An amount that is not a number reads as 0, infinity as the largest float, and one beyond the
    /// range of a decimal is written whole from its 7 significant digits.</summary>
    public static string Currency(float Values)
    {
        if (float.IsNaN(Values)) Values = 0f;
        if (float.IsInfinity(Values)) Values = Values > 0 ? float.MaxValue : float.MinValue;
        if (MathF.Abs(Values) >= 7.9e28f) return LargeCurrency(Values);
        // The decimal conversion keeps 7 significant digits, as single-precision formatting did.
        var text = ((decimal)Values).ToString("C", CultureInfo.InvariantCulture);
        text = text.Replace(".00", "", StringComparison.Ordinal).Replace(',', '.');
        if (text.Length > 0 && !char.IsDigit(text[0])) text = text[1..];
        return text;
    }

    // Beyond 7.9e28 the amount is a whole number: its 7 significant digits, then zeros, grouped by three.
    private static string LargeCurrency(float value)
    {
        var e = MathF.Abs(value).ToString("E6", CultureInfo.InvariantCulture); // "3.402823E+038"
        var digits = e[..1] + e[2..8];
        int exponent = int.Parse(e[9..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var whole = digits + new string('0', exponent - 6);
        var sb = new StringBuilder(value < 0 ? "-" : "");
        for (int i = 0; i < whole.Length; i++)
        {
            if (i > 0 && (whole.Length - i) % 3 == 0) sb.Append('.');
            sb.Append(whole[i]);
        }
        return sb.ToString();
    }

    private static readonly Dictionary<string, Color> s_namedColours = new(StringComparer.Ordinal)
    {
        ["green"] = new(0, 1, 0),
        ["yellow"] = new(1, 0.725f, 0),
        ["red"] = new(0.91f, 0.27f, 0.27f),
        ["orange"] = new(1, 0.6f, 0),
        ["cyan"] = new(0, 1, 1),
        ["black"] = new(0.25f, 0.25f, 0.25f),
        ["magenta"] = new(1, 0, 1),
        ["blue"] = new(0.27f, 0.27f, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["white"] = new(1, 1, 1),
    };

    /// <summary>A colour from a name ("yellow") or from "r, g, b[, a]" in 0-255. Throws
    /// <see cref="FormatException"/> for fewer than three parts or a part that is not a number.</summary>
    public static Color ConvertColorString(string StrColor)
    {
        var text = StrColor.Trim().ToLowerInvariant();
        if (s_namedColours.TryGetValue(text, out var named)) return named;
        var parts = text.Split(',');
        if (parts.Length < 3) throw new FormatException($"'{StrColor}' is not a colour");
        float Part(int i) => float.Parse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture) / 255f;
        return new Color(Part(0), Part(1), Part(2), parts.Length == 4 ? Part(3) : 1f);
    }

    /// <summary>
    /// A random code. Modes: 0 digits, 1 letters, 2 digits and letters (a template forces mode 2 and its
    /// length: "#" a digit, anything else a letter), 3 days "00"-"28", 4 months "01"-"12", 5 nothing,
    /// 6 a first digit 1-6 then any digits. <paramref name="UpperLowerAlfa"/>: 0 lower case, 1 upper case,
    /// else a coin toss per position. <paramref name="ExceptChar"/> removes elements from the sets of the
    /// mode. Null for a length of 0 or less; "0"s when nothing was drawn.
    /// </summary>
    public static string? GenerateNumberStr(int TipeStr, int Digit, int UpperLowerAlfa, string? TemplateStr, List<string>? ExceptChar)
    {
        var letters = Enumerable.Range('a', 26).Select(c => ((char)c).ToString()).ToList();
        var digits = Enumerable.Range('0', 10).Select(c => ((char)c).ToString()).ToList();
        var allDigits = digits.ToList();
        int length = TemplateStr is not null ? TemplateStr.Length : Digit;
        int mode = TemplateStr is not null ? 2 : TipeStr;
        if (mode == 6)
        {
            foreach (var d in new[] { "0", "7", "8", "9" }) digits.Remove(d);
        }
        else if (ExceptChar is not null && mode is 0 or 1 or 2)
        {
            foreach (var except in ExceptChar)
            {
                if (mode is 0 or 2) digits.Remove(except);
                if (mode is 1 or 2) letters.Remove(except);
            }
        }
        if (length <= 0) return null;

        string Pick(List<string> set) => set[Rand.Range(0, set.Count)];
        var sb = new StringBuilder();
        for (int i = 0; i < length; i++)
        {
            bool upper = UpperLowerAlfa switch
            {
                0 => false,
                1 => true,
                _ => Rand.Range(0, 100) > 50,
            };
            string Letter() => upper ? Pick(letters).ToUpperInvariant() : Pick(letters);
            switch (mode)
            {
                case 0:
                    sb.Append(Pick(digits));
                    break;
                case 1:
                    sb.Append(Letter());
                    break;
                case 2:
                    bool digit = TemplateStr is not null ? TemplateStr[i] == '#' : Rand.Range(0, 100) > 50;
                    sb.Append(digit ? Pick(digits) : Letter());
                    break;
                case 3:
                    sb.Append(Rand.Range(0, 29).ToString("00", CultureInfo.InvariantCulture));
                    break;
                case 4:
                    sb.Append(Rand.Range(1, 13).ToString("00", CultureInfo.InvariantCulture));
                    break;
                case 6:
                    sb.Append(i == 0 ? Pick(digits) : Pick(allDigits));
                    break;
            }
        }
        return sb.Length == 0 ? new string('0', length) : sb.ToString();
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_upper = new(StringComparer.Ordinal);

    /// <summary>The upper-case form of a tag or object name, made once per distinct text: contacts and
    /// senses compare the same few tags every frame, and a fresh copy each time was garbage.</summary>
    public static string Upper(string? text) => text is null ? "" : s_upper.GetOrAdd(text, static t => t.ToUpperInvariant());
}
