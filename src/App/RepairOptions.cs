namespace Dravik.App;

/// <summary>The options of <c>--author repair COMMAND</c>: the tool's command (Debug00 to Debug04), the object
/// it is put on (<c>--under PATH</c>), its tag pairs (<c>--tag T</c> looks for T and retags to "Untagged",
/// <c>--retag FROM=TO</c> looks for FROM and retags to TO; both may repeat) and the name of the material
/// Debug03 gives (<c>--material NAME</c>).</summary>
internal sealed class RepairOptions
{
    public const string Commands = "Debug00 (retag), Debug01 (find by tag), Debug02 (delete stray tops), Debug03 (one physics material), Debug04 (count \"Concrete\")";

    public string? Command;
    public string? Under;
    public string? Material;
    public readonly List<(string Tag, string NewTag)> Pairs = new();

    /// <summary>The first option of the repair ones met, so that one used without the command is named.</summary>
    private string? _firstOption;

    public void Add(string option, string value)
    {
        _firstOption ??= option;
        if (string.IsNullOrWhiteSpace(value)) throw new FormatException($"{option} needs a value, not an empty text");
        switch (option)
        {
            case "--under": Under = value; break;
            case "--material": Material = value.Trim(); break;
            case "--tag": Pairs.Add((value.Trim(), "")); break;
            default:
                int eq = value.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0 || eq == value.Length - 1 || string.IsNullOrWhiteSpace(value[..eq]) || string.IsNullOrWhiteSpace(value[(eq + 1)..]))
                    throw new FormatException($"--retag takes FROM=TO, not '{value}'");
                Pairs.Add((value[..eq].Trim(), value[(eq + 1)..].Trim()));
                break;
        }
    }

    public void Check(bool repairing)
    {
        if (!repairing)
        {
            if (_firstOption is not null) throw new FormatException($"{_firstOption} goes with --author repair");
            return;
        }
        if (Command is not ("Debug00" or "Debug01" or "Debug02" or "Debug03" or "Debug04"))
            throw new FormatException($"--author repair knows {Commands}; not '{Command}'");
        if (Command is "Debug00" or "Debug01" && Pairs.Count == 0) throw new FormatException($"{Command} needs a tag pair: --tag T or --retag FROM=TO");
        if (Command is "Debug02" or "Debug03" && Under is null) throw new FormatException($"{Command} works under an object: name it with --under PATH");
        if (Command == "Debug03" && Material is null) throw new FormatException("Debug03 needs the material's name: --material NAME");
    }
}
