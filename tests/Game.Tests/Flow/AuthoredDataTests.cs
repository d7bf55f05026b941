/*
 * Feeds small hand-written scene, story and language texts to a real GameManager and checks what
 * it builds from them. Start writes the three resources, loads a scene with two floors and returns
 * the host with the manager, which has read the files by then. The tests then inspect floors, map
 * pages, stories and the log. The shared rule is that a damaged entry is dropped with its
 * neighbours kept, so the expected counts are smaller than the number of entries written. Each
 * test disposes the host it receives.
 */
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Data;

namespace Game.Tests.Flow;

public class AuthoredDataTests
{
    /// <summary>A scene "TESTSCENE" with two floor objects and a game manager that reads the given files.</summary>
    private static (DataHost Host, GameManager Manager) Start(string sceneItems, string stories, string language)
    {
        // The resources have to exist before the scene loads, because the manager reads them while
        // it starts.
        var h = new DataHost();
        h.WriteResource("DataSceneItem", sceneItems);
        h.WriteResource("DataStory_TESTSCENE", stories);
        h.WriteResource("Language", language);
        GameManager? manager = null;
        h.LoadEmpty(() =>
        {
            // The data refers to objects by path, such as "FloorB/ALL_RIGID/Crate", so these names
            // must match the texts in the tests.
            foreach (var name in new[] { "FloorA", "FloorB" })
            {
                var floor = new GameObject(name);
                var rigid = new GameObject("ALL_RIGID");
                rigid.Transform.SetParent(floor.Transform);
                var prop = new GameObject("Crate");
                prop.Transform.SetParent(rigid.Transform);
                prop.Transform.Position = new System.Numerics.Vector3(1.5f, 0, -2);
                var desc = new GameObject("Desc");
                desc.Transform.SetParent(prop.Transform);
                desc.AddComponent<TextMesh>();
            }
            var go = new GameObject("GAMEMANAGER");
            // The object stays inactive while the component is added, so that SceneID is set
            // before the manager wakes and looks up its record.
            go.SetActive(false);
            manager = go.AddComponent<GameManager>();
            manager.SceneID = "TESTSCENE";
            go.SetActive(true);
        });
        return (h, manager!);
    }

    /// <summary>
    /// Entries are split by "∞" and need exactly three "¤" fields: key, English, Indonesian. "TWO"
    /// has two and "FOUR" has four, so both are dropped along with the comment, which leaves KEY_A,
    /// MAP_HALL and the second KEY_A.
    /// </summary>
    private const string Language = "KEY_A¤Alpha\tOne¤Alfa∞ // a comment¤x¤y ∞TWO¤only∞FOUR¤a¤b¤c∞MAP_HALL¤Hall¤Aula∞KEY_A¤Second¤Kedua";

    [Fact]
    public void Floors_marks_and_stories_are_read_and_damaged_entries_left_out()
    {
        // Records are split by "∞" and fields by "●". Counting from 0, field 3 holds the floors,
        // field 4 the map labels and field 6 the scene's name. The record is found although its
        // name is in lower case with spaces around it, and the "Missing" line is dropped because
        // the scene has no such object.
        const string items = """
            OTHER●●●●●●Other◊x●
            ∞
             testscene ●
            ●
            ●
            FloorA◊FLOOR_A◊30|0.8|0.6|2|2|1,1,1|LobbyAmbience|0|0|24|16◊FloorB/ALL_RIGIDɸTrueɸFloorB/ALL_RIGID/Crate|1|↔FloorA|0|Goɸ◊FloorA/ALL_RIGID|True◊35|20
            Missing◊FLOOR_X◊1|1|1|1|1|1|x|0|0|1|1◊◊◊1|1
            FloorB◊FLOOR_B◊30|0.8|0.6|2|2|1,1,1|OfficeAmbience|0|0|24|16◊FloorA/ALL_RIGIDɸFalseɸ◊◊30|18
            ●
            FloorA◊LABEL◊90|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|15
            FloorB◊LABEL◊90|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0◊14
            FloorB◊LABEL◊90|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0◊14◊MAP_HALL
            ●
            ●
            Test Scene
            ●
            """;
        // Counting from 0, field 6 is the description, 7 the conversation, 11 the door rules, 12
        // the story rules and 14 the events after the end. M2 writes its booleans in lower case,
        // which must be read as well.
        const string stories = """
            DK01●M1●TESTSCENE●True●False●PlayerOnPosition●●  ●●●●FloorA/ALL_RIGID◊Open¤◊Locked●R1¤ R2 ●●//ShowText◊x◊y¤ActiveObject◊Floor◊a♠♠b
            ∞
            DK01●M2●TESTSCENE●false●true●CutScene●Clip●●●●●●●●
            """;
        var (h, m) = Start(items, stories, Language);
        using var _ = h;

        Assert.Equal(new[] { "FloorA", "FloorB" }, m.GameFloors.Select(f => f.FloorStrName));
        var a = m.GameFloors[0];
        Assert.Equal(("FLOOR_A", "35|20"), (a.FloorName, a.StrData));
        var transport = Assert.Single(a.Transport!);
        Assert.True(transport.IsElev);
        // Destinations are split by "↔", each as object, index and name: "Crate|1|" gives index 1
        // and a null name, "FloorA|0|Go" gives the name "Go".
        Assert.Equal(new[] { "Crate", "FloorA" }, transport.DestinationPoint!.Select(d => d.PartObject!.Name));
        Assert.Equal((1, (string?)null), (transport.DestinationPoint![0].Index, transport.DestinationPoint[0].PartName));
        Assert.Equal("Go", transport.DestinationPoint[1].PartName);
        Assert.True(Assert.Single(a.RuleOfTheDoor!).isActive);
        Assert.Empty(m.GameFloors[1].Transport![0].DestinationPoint!);
        Assert.Equal("Test Scene", m.SceneName);
        Assert.Equal("", m.StartOnLightMap); // one part: the light map stays as it was

        // Map pages, one per floor; labels take their key's English text, "ROOM" and 12 without one.
        var pages = m.MainMap!.Transform.Find("DOORS_MAP")!;
        Assert.Equal(new[] { "FloorA_MAP", "FloorB_MAP" }, pages.Children.Select(c => c.Name));
        (string, int) Label(Transform mark)
        {
            var text = mark.GameObject.GetComponent<Text>()!;
            return (text.Value, text.FontSize);
        }
        Assert.Equal(("ROOM", 12), Label(pages.Find("FloorA_MAP")!.GetChild(0)));
        // The first FloorB label ends with its font size, 14, and has no key; the second adds
        // MAP_HALL, whose English text is "Hall".
        Assert.Equal(new[] { ("ROOM", 14), ("Hall", 14) }, pages.Find("FloorB_MAP")!.Children.Select(Label));
        Assert.Equal(15f, MathX.WrapAngle(pages.Find("FloorA_MAP")!.GetChild(0).LocalEulerAngles.Z), 3);

        // Language: bad entries and comments skipped, tabs dropped, duplicates kept (the first wins).
        Assert.Equal(new[] { "KEY_A", "MAP_HALL", "KEY_A" }, m.DualBahasa.Select(d => d.ID));
        Assert.Equal("AlphaOne", m.GetKeyWord("key_a", false));

        // Stories in file order; empty and white-space fields are absent or empty lists.
        Assert.Equal(new[] { "M1", "M2" }, m.gameStory.Select(s => s.MissionID));
        var s1 = m.gameStory[0];
        Assert.Null(s1.MissionDesc);
        Assert.Empty(s1.Conversation!);
        // The second rule, "◊Locked", names no door and is left out.
        var rule = Assert.Single(s1.RuleOfTheDoor!);
        Assert.Equal(("ALL_RIGID", AfterDone.Open), (rule.DoorRule!.Name, rule.DoorDone));
        Assert.Equal(new[] { "R1", "R2" }, s1.RuleOfStory);
        var task = Assert.Single(s1.AfterEnd!);
        Assert.Equal((MissionEvent.ActiveObject, "Floor"), (task.GameEvent, task.DestinationTag));
        // "a♠♠b" keeps its empty middle part, so the positions of the later parts do not shift.
        Assert.Equal(new[] { "a", "", "b" }, task.PlayerInterAction);
        Assert.Equal((false, true, EnterSceneMission.CutScene, "Clip"), (m.gameStory[1].UseFade, m.gameStory[1].CanSkip, m.gameStory[1].EnterMission, m.gameStory[1].MissionDesc));

        // Movable props show where they stand.
        var desc = GameObject.Find("FloorA")!.Transform.Find("ALL_RIGID/Crate/Desc")!.GameObject.GetComponent<TextMesh>()!;
        Assert.Equal("1.5|0|-2◊0|0|0", desc.Text);
    }

    [Fact]
    public void A_scene_without_a_record_gets_no_floors_but_its_stories()
    {
        // Stories come from their own file, so a scene missing from the item file still gets them,
        // and its map exists without pages.
        var (h, m) = Start("OTHER●●●●●●●", "DK01●M1●TESTSCENE●True●False●PlayerOnPosition●●●●●●●●●", Language);
        using var _ = h;
        Assert.Empty(m.GameFloors);
        Assert.Equal(0, m.MainMap!.Transform.Find("DOORS_MAP")!.ChildCount);
        Assert.Single(m.gameStory);
    }

    [Fact]
    public void The_settings_are_mirrored_into_their_keys()
    {
        var (h, m) = Start("", "", Language);
        using var _ = h;
        // The manager has already loaded once inside Start, so the settings saved here reach it
        // only through the second LoadAssetData. The arguments are positional and mostly integers,
        // so a swapped pair would still compile.
        Dravik.DKUtils.SaveJsonSetting(true, 0.3f, 1, 0, 1, -1, 0, 1, 0, 0, 1, 0, 1, -1, -1, null, -1, -1, -1);
        m.LoadAssetData();
        Assert.Equal((0, 0, 1, 1), (Prefs.GetInt("GAME_PARTICLE"), Prefs.GetInt("GAME_LIGHTSHAFT"), Prefs.GetInt("GAME_VIBRA"), Prefs.GetInt("GAME_CAMERAMODE")));
        Assert.True(m.UseBahasa);
        Assert.Equal(0.3f, AudioListener.Volume, 3);
        Assert.True(m.MainCamera!.UseSmartCamera);
    }

    [Fact]
    public void Damaged_lines_and_entries_are_left_out_with_a_log_line_and_the_rest_is_read()
    {
        // One bad destination index, "notanumber", costs the whole FloorA line, since a floor is
        // kept or dropped as a unit. The label with the width "wide" is dropped alone, and the
        // next label for the same floor survives.
        const string items = """
            TESTSCENE●●●
            FloorA◊FLOOR_A◊1|1|1|1|1|1|x|0|0|1|1◊FloorAɸTrueɸFloorB|notanumber|◊◊1|1
            FloorB◊FLOOR_B◊1|1|1|1|1|1|x|0|0|1|1◊◊◊1|1
            ●
            FloorB◊LABEL◊wide|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0
            FloorB◊LABEL◊90|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0
            ●●●
            """;
        // An unknown start kind drops the whole BAD story. Inside GOOD only the faulty pieces go:
        // the conversation entry timed "oops", the item of an unknown kind and the unknown event.
        const string stories = """
            DK01●BAD●TESTSCENE●True●False●NoSuchStart●●●●●●●●●
            ∞
            DK01●GOOD●TESTSCENE●True●False●PlayerOnPosition●●Hi◊Hello◊Halo◊oops¤Hi◊Hello◊Halo◊1.5◊2●●●●●●NoSuchTipe◊a◊1◊c◊1◊0◊Item◊u◊i◊None●NoSuchEvent◊x◊y¤ActiveObject◊x◊y
            """;
        var (h, m) = Start(items, stories, Language);
        using var _ = h;
        Assert.Equal(new[] { "FloorB" }, m.GameFloors.Select(f => f.FloorStrName));
        Assert.Single(m.MainMap!.Transform.Find("DOORS_MAP/FloorB_MAP")!.Children, c => c.GameObject.GetComponent<Text>()!.Value == "ROOM");
        var story = Assert.Single(m.gameStory);
        Assert.Equal("GOOD", story.MissionID);
        Assert.Equal(1.5f, Assert.Single(story.Conversation!).FloatTime);
        Assert.Empty(story.ItemOnConvers!);
        Assert.Equal(MissionEvent.ActiveObject, Assert.Single(story.AfterEnd!).GameEvent);
        Assert.True(h.Engine.Log.Contains("Scene data: floor line"));
        Assert.True(h.Engine.Log.Contains("Scene data: story"));
        // Damaged data is reported below error level, so the log holds the lines but counts no
        // error.
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Parsing "1e39" as a float gives infinity instead of failing, as the largest float is about
    /// 3.4e38, and "NaN" and "Infinity" parse too. A successful parse is therefore not enough; the
    /// value must also be finite.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_number_beyond_a_float_leaves_its_entry_out_as_a_word_would(string number)
    {
        var items = $"""
            TESTSCENE●●●
            FloorB◊FLOOR_B◊1|1|1|1|1|1|x|0|0|1|1◊◊◊1|1
            ●
            FloorB◊LABEL◊{number}|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0
            FloorB◊LABEL◊90|20◊0.5|0.5◊0.5|0.5◊0.5|0.5◊10|20◊0|0
            ●●●
            """;
        // The same number goes into a label's width and a conversation entry's time, so both
        // readers are tested. Each text also has a good entry that must remain.
        var stories = $"DK01●GOOD●TESTSCENE●True●False●PlayerOnPosition●●Hi◊Hello◊Halo◊{number}¤Hi◊Hello◊Halo◊1.5◊2●●●●●●●";
        var (h, m) = Start(items, stories, Language);
        using var _ = h;
        Assert.Single(m.MainMap!.Transform.Find("DOORS_MAP/FloorB_MAP")!.Children);
        Assert.Equal(1.5f, Assert.Single(Assert.Single(m.gameStory).Conversation!).FloatTime);
        Assert.True(h.Engine.Log.Contains("Scene data: map mark"));
        Assert.True(h.Engine.Log.Contains("Scene data: track entry"));
    }
}
