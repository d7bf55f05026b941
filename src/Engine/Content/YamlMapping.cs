namespace Engine;

/// <summary>A mapping, in block form ("key: value" lines) or in braces: its keys are texts, each once, kept
/// in the order of the file.</summary>
internal sealed class YamlMapping : YamlNode
{
    // Content mappings hold a handful of keys: past this many a look-up table keeps a long one from
    // costing a scan per key.
    private const int ScanLimit = 8;

    private readonly List<KeyValuePair<YamlScalar, YamlNode>> _entries = new();
    private Dictionary<string, int>? _index;

    public YamlMapping(int line) : base(line)
    {
    }

    public IReadOnlyList<KeyValuePair<YamlScalar, YamlNode>> Entries => _entries;

    /// <summary>The value under <paramref name="key"/>, or null when the mapping has no such key.</summary>
    public YamlNode? Get(string key)
    {
        int i = IndexOf(key);
        return i < 0 ? null : _entries[i].Value;
    }

    /// <summary>Adds an entry, or gives the key already there under the same text.</summary>
    internal YamlScalar? TryAdd(YamlScalar key, YamlNode value)
    {
        int i = IndexOf(key.Value);
        if (i >= 0) return _entries[i].Key;
        _entries.Add(new(key, value));
        if (_index is not null) _index[key.Value] = _entries.Count - 1;
        else if (_entries.Count > ScanLimit)
        {
            _index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int j = 0; j < _entries.Count; j++) _index[_entries[j].Key.Value] = j;
        }
        return null;
    }

    private int IndexOf(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out var i) ? i : -1;
        for (int j = 0; j < _entries.Count; j++)
            if (_entries[j].Key.Value == key) return j;
        return -1;
    }
}
