using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The play display of "DKOffice" in Indonesian: every label the English display shows in words reads Indonesian
/// (or a word the language table gives the same in both), whether the language was chosen before the game began
/// or switched in the settings while playing; and each fixed label fits its button (the display's BAG, MENU and
/// AIM stayed English).
/// </summary>
public sealed class DisplayWordsTests
{
    private static Transform Display => GameObject.Find("ControllerDKThirdPerson")!.Transform;

    // Kept as they are: the mini-map's room labels are written before the settings are read, so in the first
    // language; the save bar's " % Complete"; a message once shown is not translated again.
    private static readonly string[] Kept = { "MainCanvas/Map/", "Dialog/SaveMenu/", "Dialog/DialogText/Message" };

    /// <summary>Every text in words of the display that shows, and every fixed label shown or not, by its path.</summary>
    private static Dictionary<string, string> Words(Transform root)
    {
        var fixedLabels = DKJoystick.DisplayLabels.Select(l => l.Path).ToHashSet();
        var words = new Dictionary<string, string>();
        foreach (var text in root.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (!text.Value.Any(char.IsLetter)) continue;
            var path = text.Transform.Name;
            for (var t = text.Transform.Parent; t != null && t != root; t = t.Parent) path = t.Name + "/" + path;
            if (Kept.Any(k => path.StartsWith(k, StringComparison.Ordinal))) continue;
            if (text.GameObject.ActiveInHierarchy || fixedLabels.Contains(path)) words.TryAdd(path, text.Value);
        }
        return words;
    }

    /// <summary>Plays "DKOffice" on a fresh data folder, with Indonesian chosen in the settings before the game
    /// when <paramref name="indonesianChosen"/>, up to the start of play, then runs <paramref name="body"/>.</summary>
    private static void InPlay(bool indonesianChosen, Action<HeadlessHost, GameManager> body)
    {
        var data = Path.Combine(Path.GetTempPath(), "dk-display-words", Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = ScriptedRun.NewEngine(data);
            using var host = new HeadlessHost(engine);
            DKUtils.InitializeUtilities(false);
            DKUtils.SaveJsonSetting(true, -1, indonesianChosen ? 1 : 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1, -1, -1);
            engine.Scenes.LoadScene("DKOffice");
            ScriptedRun.OpeningSeen();
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => m.GameIsReady && m.DkControl != null, 10f, "play has begun");
            body(host, m);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Chooses the language in the settings opened from play, as the player does, and saves.</summary>
    private static void SwitchLanguage(HeadlessHost host, GameManager m, bool indonesian)
    {
        var p = m.GetComponent<GameIntegrater>()!;
        p.MenuSettingCommand(1);
        host.RunFrames(2);
        p.optEnglish!.IsOn = !indonesian;
        p.optIndo!.IsOn = indonesian;
        p.MenuSettingCommand(0);
        host.RunFrames(2);
    }

    private static Dictionary<string, string> Display_in(bool indonesian, bool switchInPlay)
    {
        var words = new Dictionary<string, string>();
        InPlay(indonesian && !switchInPlay, (host, m) =>
        {
            host.RunFrames(5);
            if (switchInPlay) SwitchLanguage(host, m, indonesian);
            Assert.Equal(indonesian, m.UseBahasa);
            foreach (var w in Words(Display)) words.Add(w.Key, w.Value);
            // Same in both languages by the table's own say ("MENU", "Manual").
            foreach (var e in m.DualBahasa)
                if (e.English is not null && e.English == e.Bahasa) words.TryAdd("\u0001same:" + e.English, e.English);
            if (indonesian) words.Add("\u0001cut", string.Join("\n", Overflowing()));
        });
        return words;
    }

    /// <summary>The fixed labels whose words are wider than their button, or break inside a word.</summary>
    private static IEnumerable<string> Overflowing()
    {
        foreach (var (path, key) in DKJoystick.DisplayLabels)
        {
            var t = Display.Find(path);
            Assert.True(t != null, $"the display has {path}");
            var text = t!.GameObject.GetComponent<Text>()!;
            var layout = text.Layout;
            float width = text.RectTransform!.Rect.Width;
            if (layout.Size.X > width + 0.5f) yield return $"{key} '{text.Value}' is {layout.Size.X:F0} wide in {width:F0}";
            var whole = text.Value.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            foreach (var line in layout.Lines)
                foreach (var word in line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (!whole.Contains(word)) yield return $"{key} '{text.Value}' breaks into '{line.Text}'";
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_label_of_the_display_reads_Indonesian_and_fits(bool switchedInPlay)
    {
        var english = Display_in(indonesian: false, switchInPlay: false);
        var indonesian = Display_in(indonesian: true, switchInPlay: switchedInPlay);
        var same = indonesian.Where(w => w.Key.StartsWith("\u0001same:", StringComparison.Ordinal)).Select(w => w.Value).ToHashSet();
        var left = english
            .Where(e => !e.Key.StartsWith('\u0001') && indonesian.TryGetValue(e.Key, out var i) && i == e.Value && !same.Contains(e.Value))
            .Select(e => $"{e.Key}: '{e.Value}'")
            .ToList();
        Assert.True(left.Count == 0, "still English:\n" + string.Join("\n", left));
        Assert.True(indonesian["\u0001cut"].Length == 0, indonesian["\u0001cut"]);
    }
    /// <summary>The weapon button names the gun in hand as the language table (and so the shop and the backpack)
    /// names it, in the player's language, also after the language is switched with the gun in hand; every name
    /// stays whole on its lines and clear of the rounds count in the button's corner.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_weapon_button_names_the_gun_in_hand_in_the_player_s_language_clear_of_its_count(bool indonesian, bool switchInPlay)
    {
        InPlay(indonesian && !switchInPlay, (host, m) =>
        {
            var hud = Display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
            var button = Display.Find("MainCanvas/ButtonMenu/WeaponButtonArea/WeaponUIElement/cmdWeapons")!;
            var label = button.Find("Label")!.GetComponent<Text>()!;
            var count = (RectTransform)button.Find("BGImage")!;

            void InHand(WeaponTipe type)
            {
                WeaponItem? gun = null;
                DKUtils.SetWeaponItem(type, ref gun, 5);
                m.DkControl!.WeaponOnBag.Add(gun!);
                hud.ChangeImage(type, gun!.MaxBullet);
                host.RunFrames(1);
            }
            string Named(WeaponTipe type)
            {
                var entry = m.DualBahasa.Find(e => e.ID == type.ToString().ToUpperInvariant());
                return entry is null ? type.ToString() : (m.UseBahasa ? entry.Bahasa : entry.English)!;
            }

            if (switchInPlay)
            {
                InHand(WeaponTipe.GrenadeLauncher);
                Assert.Equal("Grenade launcher", label.Value);
                SwitchLanguage(host, m, indonesian: true);
                Assert.Equal("Pelontar granat", label.Value);
            }
            Assert.Equal(indonesian, m.UseBahasa);

            var wrong = new List<string>();
            var lc = ((RectTransform)label.Transform).GetWorldCorners();
            var cc = count.GetWorldCorners();
            foreach (var type in Enum.GetValues<WeaponTipe>().Where(t => t != WeaponTipe.None))
            {
                InHand(type);
                if (label.Value != Named(type)) wrong.Add($"{type}: '{label.Value}', not '{Named(type)}'");
                var whole = label.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
                var r = label.RectTransform!.Rect;
                float scale = (lc[2].X - lc[0].X) / r.Width;
                foreach (var line in label.Layout.Lines)
                {
                    if (line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(w => !whole.Contains(w))) wrong.Add($"{type}: '{label.Value}' breaks into '{line.Text}'");
                    float left = lc[0].X + (r.Width - line.Width) * 0.5f * scale, right = left + line.Width * scale;
                    float bottom = lc[0].Y + (line.Baseline - r.Y - label.FontSize * 0.2f) * scale;
                    if (right > cc[0].X && left < cc[2].X && bottom < cc[2].Y) wrong.Add($"{type}: '{line.Text}' runs into the rounds count");
                }
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        });
    }
}
