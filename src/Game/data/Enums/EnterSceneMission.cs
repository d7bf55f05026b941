/// <summary>How a story starts. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum EnterSceneMission
{
    None = 0,
    CutScene = 1,
    Story = 2,
    ByPeopleTalk = 3,
    CompletingMission = 4,
    PlayerOnPosition = 5,
    Event = 6,
    SwitchLight = 7,
}
