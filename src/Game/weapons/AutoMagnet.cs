using Dravik.Manager;
using Dravik.Ragdoll;

namespace Dravik.Weapon.Item;

/// <summary>A coin a zombie dropped: within reach of the main player it glides into the player's chest,
/// where the player's own trigger takes it; left alone it goes after its lifetime. A scene reset destroys
/// every one.</summary>
public class AutoMagnet : Behaviour
{
    /// <summary>Metres within which the coin glides to the player.</summary>
    public const float Reach = 1.5f;

    /// <summary>Seconds before a coin nobody came for is removed.</summary>
    public float LifeTime = 180f;

    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Transform? MainOwner;
    [NonSerialized] public Transform? TargetTransform;
    [NonSerialized] public bool isMagneting;
    [NonSerialized] public bool isInactiveCollider;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public Collider[] myColliders = Array.Empty<Collider>();

    protected override void Awake()
    {
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? null : gm.GetComponent<GameManager>();
        FindOwner();
        rb = GetComponent<Rigidbody>();
        myColliders = GetComponents<Collider>().ToArray();
        TimeStamp = Time.Now;
    }

    // A coin laid out with the level is there before the player is: it looks again until one exists.
    private void FindOwner()
    {
        if (gMgr == null) gMgr = DKUtils.gMgr;
        var player = gMgr == null ? null : gMgr.MainPlayer;
        if (player != null)
        {
            MainOwner = player.Transform;
            int chest = (int)BodyParts.Chest;
            TargetTransform = chest < player.RagdollBones.Count ? player.RagdollBones[chest].TheObject : null;
        }
    }

    protected override void Update()
    {
        try
        {
            if (Transform.Position.Y <= -500f)
            {
                Destroy(GameObject);
                return;
            }
            if (MainOwner == null || TargetTransform == null) FindOwner();
            isMagneting = MainOwner != null && Vector3.Distance(Transform.Position, MainOwner.Position) <= Reach;
            if (TargetTransform != null && isMagneting)
            {
                if (!isInactiveCollider)
                {
                    isInactiveCollider = true;
                    DisableCOllider();
                }
                Transform.Position = Vector3.Lerp(Transform.Position, TargetTransform.Position, Math.Clamp(Time.Delta * 7.5f, 0f, 1f));
            }
            else if (TimeStamp > 0f && Time.Now - TimeStamp >= LifeTime)
            {
                Destroy(GameObject);
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Warn("AutoMagnet: " + e.Message);
        }
    }

    /// <summary>The coin stops being a body: its colliders become triggers and physics lets it go.</summary>
    public void DisableCOllider()
    {
        foreach (var c in myColliders)
            if (c != null) c.IsTrigger = true;
        if (rb != null) rb.IsKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.Equals(other.GameObject.Tag, "DIEZONE", StringComparison.OrdinalIgnoreCase)) Destroy(GameObject);
    }
}
