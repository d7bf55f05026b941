namespace Dravik.Ragdoll;

/// <summary>On a bone or any other hittable part: which character object owns it, and its collider.</summary>
public class DravikColliderScript : Behaviour
{
    /// <summary>The character that owns this part; weapons, throws and blasts read it to find who was hit.</summary>
    public GameObject? ParentObject;

    [NonSerialized] public Collider? m_Collider;

    public Collider? Collider => m_Collider;

    /// <summary>Caches the collider of this object (kept when already set); false without one.</summary>
    public bool Initialize()
    {
        if (m_Collider == null) m_Collider = GetComponent<Collider>();
        if (m_Collider == null)
        {
            Log.Warn("Collider scipt cannot find 'Collider' component. " + GameObject.Name);
            return false;
        }
        return true;
    }

    protected override void Start() => Initialize();
}
