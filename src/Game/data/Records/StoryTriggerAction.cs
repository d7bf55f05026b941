/// <summary>One change a story made to a scene object, kept so that the save can replay it.</summary>
public class StoryTriggerAction
{
    public int ObjectID;
    public Transform? TransformObject;
    public string? StrTransform;
    public string? PosRotParent;
    public bool isActive;
    public MissionEvent Action;

    /// <summary>An empty record, for links authored in a scene (a terminal's linked doors).</summary>
    public StoryTriggerAction()
    {
    }

    public StoryTriggerAction(int objectID, Transform? transformObject, string? strTransform, string? posRotParent, bool isActive, MissionEvent action)
    {
        ObjectID = objectID;
        TransformObject = transformObject;
        StrTransform = strTransform;
        PosRotParent = posRotParent;
        this.isActive = isActive;
        Action = action;
    }
}
