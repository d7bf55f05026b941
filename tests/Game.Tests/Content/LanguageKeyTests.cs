using Dravik.Controller;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The texts the display and the lesson panel ask the language table for exist in English and in
/// Indonesian, and the shop's refusal calls the balance what the screens call it.</summary>
public sealed class LanguageKeyTests
{
    private static readonly Dictionary<string, string[]> Table = Separated.LanguageEntries(ShippedContent.ReadData("Language"))
        .GroupBy(e => e[0].Trim().ToUpperInvariant()).ToDictionary(g => g.Key, g => g.First());

    private static bool InBoth(string key) =>
        Table.TryGetValue(key.Trim().ToUpperInvariant(), out var e) && e.Length > 2 && e[1].Trim().Length > 0 && e[2].Trim().Length > 0;

    private static string Text(string key, bool indonesian) => Table[key][indonesian ? 2 : 1].Trim();

    [Fact]
    public void Every_key_of_the_display_labels_has_both_languages()
    {
        var keys = DKJoystick.DisplayLabels.Select(l => l.Key).Append(DKJoystick.HandsKey).Append("TAPCLOSE");
        var missing = keys.Where(k => !InBoth(k)).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    [Fact]
    public void Every_label_of_the_terminal_desktop_and_log_on_screen_names_a_text_of_its_template_and_a_key_with_both_languages()
    {
        using var content = new ShippedContent();
        content.Engine.MakeCurrent();
        var desktop = content.Engine.Resources.Load<GameObject>("UIItems/Prefab/WindowsDesktop")!;
        var logOn = content.Engine.Resources.Load<GameObject>("UIItems/Prefab/LogonScreen")!;
        var wrong = Dravik.GameKey.DigitalBehaviour.ScreenLabels.Select(l => (Screen: desktop, l.Path, l.Key))
            .Concat(Dravik.GameKey.DigitalBehaviour.LogonLabels.Select(l => (Screen: logOn, l.Path, l.Key)))
            .Where(l => !InBoth(l.Key) || l.Screen.Transform.Find(l.Path).OrNull()?.GameObject.GetComponent<Text>() == null)
            .Select(l => l.Screen.Name + "/" + l.Path + " " + l.Key).ToList();
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }

    public static TheoryData<string> LessonTemplates()
    {
        using var content = new ShippedContent();
        var pages = content.Engine.Resources.List("Tutorials", ".yaml").Select(p => p.EndsWith(".yaml", StringComparison.Ordinal) ? p[..^5] : p);
        return new TheoryData<string>(pages.Prepend("UIItems/Prefab/Tutorial"));
    }

    /// <summary>A text of the lesson panel or of a page shows the translation of its node's name; a text in words
    /// whose name has no entry in both languages stays in the words it was authored with.</summary>
    [Theory]
    [MemberData(nameof(LessonTemplates))]
    public void Every_text_of_a_lesson_template_is_named_by_a_key_with_both_languages(string template)
    {
        using var content = new ShippedContent();
        content.Engine.MakeCurrent();
        var root = content.Engine.Resources.Load<GameObject>(template);
        Assert.NotNull(root);
        var texts = root!.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.Value.Any(char.IsLetter)).ToList();
        Assert.NotEmpty(texts);
        Assert.Empty(texts.Where(t => !InBoth(t.GameObject.Name)).Select(t => $"{t.GameObject.Name}: '{t.Value}'"));
    }

    [Fact]
    public void Every_lesson_has_a_caption_in_both_languages()
    {
        var lines = ShippedContent.ReadData("Tutorial").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        Assert.NotEmpty(lines);
        var withoutBoth = lines.Where(l => l.Split('|').Length < 4 || l.Split('|').Skip(2).Any(f => f.Trim().Length == 0)).ToList();
        Assert.True(withoutBoth.Count == 0, string.Join("\n", withoutBoth));
    }

    /// <summary>The shop shows its balance with the coin sign and the arcade menu labels it "Coins": a refusal for
    /// want of "points" named something no screen shows.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shops_refusal_names_the_balance_as_the_arcade_menu_labels_it(bool indonesian)
    {
        var balance = Text("ARCADE_COINS", indonesian);
        var refusal = Text("MONEYNOTENOUGHT", indonesian);
        Assert.Contains(balance, refusal, StringComparison.OrdinalIgnoreCase);
    }
}
