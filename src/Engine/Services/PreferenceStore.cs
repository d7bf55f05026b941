using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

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
        var root = new JsonObject();
        foreach (var (k, v) in _values)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = (string)v },
            };
        }
        try
        {
            _folder.WriteText(_fileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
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
            if (JsonNode.Parse(text) is not JsonObject root) throw new FormatException("the store is not a JSON object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o) continue;
                if (o["int"] is { } i) _values[k] = i.GetValue<int>();
                else if (o["float"] is { } f && float.TryParse(f.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) _values[k] = fv;
                else if (o["string"] is { } s) _values[k] = s.GetValue<string>();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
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
}
