using System.Globalization;

namespace Engine;

/// <summary>
/// Keys and values that persist between runs: ints, floats and strings. A missing int reads 0, a
/// missing float 0, a missing string "" (or the given default). A key holds one kind at a time;
/// reading it as another kind gives the default. Kept in "prefs.json" in the data folder, written
/// atomically at the end of a frame after a change, and on save and quit.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly DataFolder _folder;
    private readonly string _fileName;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    // Set while writes fail, so that a folder that cannot be written is reported once and not at every
    // frame that retries; a write that succeeds clears it.
    private bool _writeFailureReported;

    /// <summary>The store of <paramref name="fileName"/> in the folder: the game's is "prefs.json"; a host
    /// keeps its own (the desktop window's) in another file, out of reach of the game's DeleteAll.</summary>
    public PreferenceStore(DataFolder folder, string fileName = FileName)
    {
        _folder = folder;
        _fileName = fileName;
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    private void Set(string key, object value)
    {
        _values[key] = value;
        _dirty = true;
    }

    internal void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    /// <summary>Writes the store now. A failed write is logged (once until a write succeeds) and tried
    /// again at the end of every frame while the store has unwritten changes.</summary>
    public void Save()
    {
        if (!_dirty) return;
        var text = StoreText();
        try
        {
            _folder.WriteText(_fileName, text);
            _dirty = false;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported || !GameEngine.HasCurrent) return;
            _writeFailureReported = true;
            GameEngine.Current.Log.Error($"Preferences could not be written: {e.Message}");
        }
    }

    private void Load()
    {
        var text = _folder.TryReadText(_fileName);
        if (text is null) return;
        try
        {
            Read(JsonValue.Parse(text));
        }
        catch (Exception e) when (e is JsonTextException or InvalidOperationException or FormatException)
        {
            // A damaged store (duplicate keys among them) starts empty; the damaged file is kept aside
            // for inspection, as the next save replaces it.
            _values.Clear();
            if (GameEngine.HasCurrent)
                GameEngine.Current.Log.Warn($"Preferences are damaged ({e.Message}): starting empty, the old file is kept as {_fileName}.damaged");
            try
            {
                File.Copy(_folder.FullPath(_fileName), _folder.FullPath(_fileName + ".damaged"), overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The store's file: an object of keys, each an object of one member named by its kind, indented by
    /// two spaces; a float is kept as the text that reads back to the same value.</summary>
    private string StoreText()
    {
        var w = new JsonWriter(indented: true);
        w.StartObject();
        foreach (var (k, v) in _values)
        {
            w.Name(k);
            w.StartObject();
            switch (v)
            {
                case int i:
                    w.Name("int");
                    w.Number(i);
                    break;
                case float f:
                    w.Name("float");
                    w.String(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    w.Name("string");
                    w.String((string)v);
                    break;
            }
            w.EndObject();
        }
        w.EndObject();
        return w.ToString();
    }

    /// <summary>Reads the stored keys. A key named twice (at the top or within a key's object) and a value of the
    /// wrong kind make the whole store damaged; a key whose value is not an object, and a float that does not
    /// read, are left out.</summary>
    private void Read(JsonValue root)
    {
        if (root.Kind != JsonKind.Object) throw new FormatException("the store is not a JSON object");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in root.Members)
        {
            if (!keys.Add(key.Name)) throw new FormatException($"the key '{key.Name}' is stored twice");
            if (key.Value.Kind != JsonKind.Object) continue;
            JsonValue? kind = null, asFloat = null, asString = null;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var m in key.Value.Members)
            {
                if (!names.Add(m.Name)) throw new FormatException($"the key '{key.Name}' names '{m.Name}' twice");
                if (m.Value.Kind == JsonKind.Null) continue;
                if (m.Name == "int") kind = m.Value;
                else if (m.Name == "float") asFloat = m.Value;
                else if (m.Name == "string") asString = m.Value;
            }
            if (kind is { } i)
            {
                if (i.Kind != JsonKind.Number || !i.TryGetInt32(out var iv)) throw new FormatException($"'{i.RawText}' is not an int");
                _values[key.Name] = iv;
            }
            else if (asFloat is { } f && float.TryParse(StringOf(f), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv))
            {
                _values[key.Name] = fv;
            }
            else if (asString is { } str)
            {
                _values[key.Name] = StringOf(str);
            }
        }
    }

    private static string StringOf(JsonValue e) =>
        e.Kind == JsonKind.String ? e.GetString() ?? "" : throw new FormatException($"'{e.RawText}' is not a string");
}
