/// <summary>One floor of a scene.</summary>
public class SceneAttribut
{
    public string? FloorName;
    public string? FloorStrName;
    public Transform? SceneFloor;
    public string? AreaSetting;
    public List<TransformToTransform>? Transport;
    /// <summary>
    /// Holds PosAndDoors entries, not the RuleOfTheDoor class that GameStory uses under the same
    /// field name.
    /// </summary>
    public PosAndDoors[]? RuleOfTheDoor;
    public string? StrData;

    /// <summary>
    /// The list and the array are kept by reference and may be null, so a floor without transports
    /// or doors needs a null test before looping.
    /// </summary>
    public SceneAttribut(string? floorName, string? floorStrName, Transform? sceneFloor, string? areaSetting, List<TransformToTransform>? transport, PosAndDoors[]? ruleOfTheDoor, string? strData)
    {
        FloorName = floorName;
        FloorStrName = floorStrName;
        SceneFloor = sceneFloor;
        AreaSetting = areaSetting;
        Transport = transport;
        RuleOfTheDoor = ruleOfTheDoor;
        StrData = strData;
    }
}
