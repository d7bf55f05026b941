/*
 * Checks how text keys and door codes are looked up in the running scene. DKUtils.Translate takes
 * its table from the scene's GameManager, or from the ArcadeManager when its second argument is
 * true, and UseBahasa on that manager picks the language. The result separates two failures: null
 * when there is no manager or no text, and an empty string when the key is unknown.
 */
using Dravik;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

public class TranslationTests
{
    /// <summary>
    /// The first two keys differ only in case, so a lookup that ignores case has to settle on the
    /// earlier entry. In the texts "~" stands for a space and "♠" for a line break.
    /// </summary>
    private static List<DualLanguage> Table() => new()
    {
        new DualLanguage("GAMETITLE", "Zombie~Office♠Escape", "Kantor~Zombi♠Kabur", 0, -1),
        new DualLanguage("gametitle", "second entry", "kedua", 0, -1),
        new DualLanguage("NOTEXT", null, null, 0, -1),
    };

    [Fact]
    public void The_game_scene_table_answers_in_the_chosen_language()
    {
        using var host = new DataHost();
        Assert.Null(DKUtils.Translate("GAMETITLE", false));
        GameManager manager = null!;
        host.LoadEmpty(() => manager = new GameObject("GAMEMANAGER").AddComponent<GameManager>());
        manager.DualBahasa = Table();
        Assert.Equal("Zombie Office\nEscape", DKUtils.Translate("GameTitle", false));
        manager.UseBahasa = true;
        Assert.Equal("Kantor Zombi\nKabur", DKUtils.Translate("gametitle", false));
        Assert.Equal("", DKUtils.Translate("MISSING", false));
        // Case is ignored but spaces are not: the leading blank makes this an unknown key.
        Assert.Equal("", DKUtils.Translate(" GAMETITLE", false));
        Assert.Equal("", DKUtils.Translate(null, false));
        Assert.Null(DKUtils.Translate("NOTEXT", false));
        Assert.Null(DKUtils.Translate("GAMETITLE", true));
    }

    [Fact]
    public void A_destroyed_manager_is_replaced_by_the_next_scene_s()
    {
        // The first translation makes the lookup find a manager that the second load destroys. An
        // answer from the old table would mean a stale reference was kept.
        using var host = new DataHost();
        host.LoadEmpty(() => new GameObject("GAMEMANAGER").AddComponent<GameManager>().DualBahasa = Table());
        Assert.Equal("Zombie Office\nEscape", DKUtils.Translate("GAMETITLE", false));
        host.LoadEmpty(() =>
        {
            var m = new GameObject("GAMEMANAGER").AddComponent<GameManager>();
            m.DualBahasa = new List<DualLanguage> { new("GAMETITLE", "Next scene", "Adegan", 0, -1) };
        });
        Assert.Equal("Next scene", DKUtils.Translate("GAMETITLE", false));
    }

    [Fact]
    public void The_menu_table_answers_for_menu_texts()
    {
        using var host = new DataHost();
        ArcadeManager menu = null!;
        host.LoadEmpty(() => menu = new GameObject("ArcadeMenu").AddComponent<ArcadeManager>());
        menu.DualBahasa = Table();
        menu.UseBahasa = true;
        Assert.Equal("Kantor Zombi\nKabur", DKUtils.Translate("GAMETITLE", true));
        Assert.Equal("", DKUtils.Translate("MISSING", true));
        Assert.Null(DKUtils.Translate("GAMETITLE", false));
    }

    [Fact]
    public void Door_codes_come_from_the_recorded_door_objects()
    {
        using var host = new DataHost();
        GameManager manager = null!;
        host.LoadEmpty(() =>
        {
            manager = new GameObject("GAMEMANAGER").AddComponent<GameManager>();
            var door = new GameObject("Door_Server");
            door.AddComponent<Dravik.GameKey.GameKeyManager>().TheCode = "4711";
            manager.GameObjectStory.Add(new StoryTriggerAction(1, door.Transform, "Floor/Door_Server", "", true, MissionEvent.Lock));
            manager.GameObjectStory.Add(new StoryTriggerAction(2, new GameObject("Plant").Transform, "Plant", "", true, MissionEvent.ActiveObject));
        });
        // Unlike Translate, the door lookup ignores spaces around the name as well as case. A
        // recorded object without a GameKeyManager gives null, an unrecorded one an empty string.
        Assert.Equal("4711", manager.GetKeyWord(" door_server ", true));
        Assert.Null(manager.GetKeyWord("Plant", true));
        Assert.Equal("", manager.GetKeyWord("Nothing", true));
    }
}
