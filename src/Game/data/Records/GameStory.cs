/// <summary>One story or mission of a scene, read from the scene's story data file.</summary>
public class GameStory
{
    public string? MissionID;
    public string? PlayerID;
    public string? SceneID;
    public bool UseFade;
    public bool CanSkip;
    public EnterSceneMission EnterMission;
    public string? MissionDesc;
    public bool MissionComplete;
    /// <summary>
    /// This list and the three after it share one record type, so the compiler won't notice if two
    /// of them are swapped in the constructor call.
    /// </summary>
    public List<DualLanguage>? Conversation;
    public List<DualLanguage>? IKSetting;
    public List<DualLanguage>? CameraSetting;
    public List<DualLanguage>? AudioTrack;
    /// <summary>
    /// Each entry pairs a door with the state it must have reached. The field has the same name as
    /// its element type: inside the angle brackets it means the type, in the constructor's
    /// assignment the field.
    /// </summary>
    public List<RuleOfTheDoor>? RuleOfTheDoor;
    public List<string>? RuleOfStory;
    public List<ItemInfo>? ItemOnConvers;
    public List<InteractionTask>? AfterEnd;

    /// <summary>
    /// Keeps the lists by reference, so a later change to a caller's list shows here too. A null
    /// list stays null rather than becoming empty, so readers must test before looping.
    /// </summary>
    public GameStory(string? missionID, string? playerID, string? sceneID, bool useFade, bool canSkip, EnterSceneMission enterMission,
        string? missionDesc, bool missionComplete, List<DualLanguage>? conversation, List<DualLanguage>? iKSetting,
        List<DualLanguage>? cameraSetting, List<DualLanguage>? audioTrack, List<RuleOfTheDoor>? ruleOfTheDoor, List<string>? ruleOfStory,
        List<ItemInfo>? itemOnConvers, List<InteractionTask>? afterEnd)
    {
        MissionID = missionID;
        PlayerID = playerID;
        SceneID = sceneID;
        UseFade = useFade;
        CanSkip = canSkip;
        EnterMission = enterMission;
        MissionDesc = missionDesc;
        MissionComplete = missionComplete;
        Conversation = conversation;
        IKSetting = iKSetting;
        CameraSetting = cameraSetting;
        AudioTrack = audioTrack;
        RuleOfTheDoor = ruleOfTheDoor;
        RuleOfStory = ruleOfStory;
        ItemOnConvers = itemOnConvers;
        AfterEnd = afterEnd;
    }
}
