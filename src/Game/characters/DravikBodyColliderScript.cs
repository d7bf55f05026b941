namespace Dravik.Ragdoll;

/// <summary>On each of the eleven ragdoll bones: the part it is and the body it belongs to.</summary>
public class DravikBodyColliderScript : DravikColliderScript
{
    public BodyParts bodyPart = BodyParts.None;
    public int index = -1;

    /// <summary>The body, stored in the template by the set-up tool.</summary>
    public Dravik_RagdollManager? m_ParentRagdollManager;

    public Dravik_RagdollManager? ParentRagdollManager => m_ParentRagdollManager;

    public void SetParentRagdollManager(Dravik_RagdollManager rm) => m_ParentRagdollManager = rm;

    protected override void Awake()
    {
        GameObject.Tag = "BodyPart";
        if (ParentObject != null) return;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Player_RagdollManager>() != null)
            {
                ParentObject = t.GameObject;
                return;
            }
        }
    }
}
