namespace Dravik;

public static partial class DKUtils
{
    /// <summary>The settings file in the data folder: plain compact JSON, replaced whole on every write.</summary>
    public const string SettingFileName = "GameSetting.json";

    /// <summary>
    /// The one reader and writer of the settings file. Reads the file (defaults when it is missing or
    /// damaged); with <paramref name="isSave"/> writes a new record in which every parameter of -1 keeps
    /// the stored value and <paramref name="storyTrought"/>, when new (compared trimmed, ignoring case)
    /// and not empty, is appended to the seen list. Returns the record as read, with the appended story.
    /// A failed write throws; a damaged file is kept aside as "GameSetting.json.damaged" before it is
    /// replaced.
    /// </summary>
    public static JsonClassSetting SaveJsonSetting(bool isSave, float vVolume, int vLanguage, int vParticle, int vCameraMode, int vImageFX,
        int vLightFX, int vVibration, int vVibra_ZombieAttack, int vVibra_Shoot, int vVibra_Die, int vVibra_Explo, int vVibra_Notif,
        int lCtl, int rCtrl, string? storyTrought, float vSensi, float cSpeed, int sCtl)
    {
        var read = ReadSettingFile(out bool damaged);
        if (!isSave) return read;
        read.CutSceneList ??= new List<string>();
        if (storyTrought is not null && storyTrought.Length > 0 &&
            !read.CutSceneList.Exists(s => s.Trim().ToUpperInvariant() == storyTrought.Trim().ToUpperInvariant()))
            read.CutSceneList.Add(storyTrought);

        static float F(float v, float old) => v == -1f ? old : v;
        static int I(int v, int old) => v == -1 ? old : v;
        var next = new JsonClassSetting
        {
            Volume = F(vVolume, read.Volume),
            Langu = I(vLanguage, read.Langu),
            Parti = I(vParticle, read.Parti),
            CamMode = I(vCameraMode, read.CamMode),
            ImgFX = I(vImageFX, read.ImgFX),
            LightFX = I(vLightFX, read.LightFX),
            Vbr = I(vVibration, read.Vbr),
            Vbr_ZombieAttack = I(vVibra_ZombieAttack, read.Vbr_ZombieAttack),
            Vbr_Shoot = I(vVibra_Shoot, read.Vbr_Shoot),
            Vbr_Die = I(vVibra_Die, read.Vbr_Die),
            Vbr_Explo = I(vVibra_Explo, read.Vbr_Explo),
            Vbr_Notif = I(vVibra_Notif, read.Vbr_Notif),
            L_Ctl = I(lCtl, read.L_Ctl),
            R_Ctl = I(rCtrl, read.R_Ctl),
            CutSceneList = read.CutSceneList,
            sensitivy = F(vSensi, read.sensitivy),
            camSpeed = F(cSpeed, read.camSpeed),
            ControlSet = I(sCtl, read.ControlSet),
        };
        var data = App.Data;
        if (damaged) KeepDamagedSettings(data);
        data.WriteText(SettingFileName, SettingJson(next));
        return read;
    }

    private static JsonClassSetting ReadSettingFile(out bool damaged)
    {
        damaged = false;
        var text = App.Data.TryReadText(SettingFileName);
        if (text is null) return JsonClassSetting.Defaults();
        try
        {
            return ParseSettingJson(text);
        }
        catch (Exception e) when (e is JsonTextException or FormatException or InvalidOperationException)
        {
            damaged = true;
            GameEngine.Current.Log.Warn($"{SettingFileName} is damaged ({e.Message}); using the default settings");
            return JsonClassSetting.Defaults();
        }
    }

    private static void KeepDamagedSettings(DataFolder data)
    {
        try
        {
            File.Copy(data.FullPath(SettingFileName), data.FullPath(SettingFileName + ".damaged"), overwrite: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Keys missing from the stored object read as the defaults; a value of the wrong type, or
    /// text that is not one JSON object, is a damaged file.</summary>
    internal static JsonClassSetting ParseSettingJson(string text)
    {
        var root = JsonValue.Parse(text);
        if (root.Kind != JsonKind.Object) throw new FormatException("the settings are not a JSON object");
        var s = JsonClassSetting.Defaults();
        // A number beyond float range reads as infinity, which the next save could only write as 0:
        // it reads as the key's default instead.
        float F(string key, float old) => root.TryGetProperty(key, out var v) && ReadFloat(v) is { } f && float.IsFinite(f) ? f : old;
        int I(string key, int old) => root.TryGetProperty(key, out var v) ? v.GetInt32() : old;
        s.Volume = F(nameof(s.Volume), s.Volume);
        s.Langu = I(nameof(s.Langu), s.Langu);
        s.Parti = I(nameof(s.Parti), s.Parti);
        s.CamMode = I(nameof(s.CamMode), s.CamMode);
        s.ImgFX = I(nameof(s.ImgFX), s.ImgFX);
        s.LightFX = I(nameof(s.LightFX), s.LightFX);
        s.Vbr = I(nameof(s.Vbr), s.Vbr);
        s.Vbr_ZombieAttack = I(nameof(s.Vbr_ZombieAttack), s.Vbr_ZombieAttack);
        s.Vbr_Shoot = I(nameof(s.Vbr_Shoot), s.Vbr_Shoot);
        s.Vbr_Die = I(nameof(s.Vbr_Die), s.Vbr_Die);
        s.Vbr_Explo = I(nameof(s.Vbr_Explo), s.Vbr_Explo);
        s.Vbr_Notif = I(nameof(s.Vbr_Notif), s.Vbr_Notif);
        s.L_Ctl = I(nameof(s.L_Ctl), s.L_Ctl);
        s.R_Ctl = I(nameof(s.R_Ctl), s.R_Ctl);
        if (root.TryGetProperty(nameof(s.CutSceneList), out var list))
            s.CutSceneList = list.Items.Select(e => e.GetString() ?? throw new FormatException("a seen story is not a text")).ToList();
        s.sensitivy = F(nameof(s.sensitivy), s.sensitivy);
        s.camSpeed = F(nameof(s.camSpeed), s.camSpeed);
        s.ControlSet = I(nameof(s.ControlSet), s.ControlSet);
        return s;
    }

    private static float? ReadFloat(JsonValue v)
    {
        if (v.Kind != JsonKind.Number) throw new FormatException($"'{v.RawText}' is not a number");
        // Beyond float range a number reads as infinity, which the caller takes as the key's default.
        return v.TryGetSingle(out var f) ? f : null;
    }

    /// <summary>The eighteen keys in field order, compact, integers as integers and floats with a
    /// decimal point ("1.0", "0.5").</summary>
    internal static string SettingJson(JsonClassSetting s)
    {
        var w = new JsonWriter(relaxedEscaping: true);
        void F(string key, float v)
        {
            w.Name(key);
            var text = v.ToString("R", CultureInfo.InvariantCulture);
            if (!float.IsFinite(v)) text = "0.0";
            else if (text.IndexOfAny(new[] { '.', 'E', 'e' }) < 0) text += ".0";
            w.NumberText(text);
        }
        void I(string key, int v)
        {
            w.Name(key);
            w.Number(v);
        }
        w.StartObject();
        F(nameof(s.Volume), s.Volume);
        I(nameof(s.Langu), s.Langu);
        I(nameof(s.Parti), s.Parti);
        I(nameof(s.CamMode), s.CamMode);
        I(nameof(s.ImgFX), s.ImgFX);
        I(nameof(s.LightFX), s.LightFX);
        I(nameof(s.Vbr), s.Vbr);
        I(nameof(s.Vbr_ZombieAttack), s.Vbr_ZombieAttack);
        I(nameof(s.Vbr_Shoot), s.Vbr_Shoot);
        I(nameof(s.Vbr_Die), s.Vbr_Die);
        I(nameof(s.Vbr_Explo), s.Vbr_Explo);
        I(nameof(s.Vbr_Notif), s.Vbr_Notif);
        I(nameof(s.L_Ctl), s.L_Ctl);
        I(nameof(s.R_Ctl), s.R_Ctl);
        w.Name(nameof(s.CutSceneList));
        w.StartArray();
        foreach (var story in s.CutSceneList ?? new List<string>()) w.String(story);
        w.EndArray();
        F(nameof(s.sensitivy), s.sensitivy);
        F(nameof(s.camSpeed), s.camSpeed);
        I(nameof(s.ControlSet), s.ControlSet);
        w.EndObject();
        return w.ToString();
    }
}
