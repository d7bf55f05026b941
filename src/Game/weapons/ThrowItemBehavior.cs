using Dravik.Manager;
using Dravik.Ragdoll;

namespace Dravik.Weapon.Stuff;

/// <summary>A throwable (a piece of trash or a hand grenade): it lies in the world, rides in the player's
/// left hand, flies with the throw's velocity, bounces and slides with sounds that follow its speed, makes
/// noise that zombies hear and, for a grenade, sets off its own explosive when it hits something hard,
/// lands or slows down.</summary>
public class ThrowItemBehavior : Behaviour
{
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public CapsuleCollider? capCol;
    [NonSerialized] public BoxCollider? boxCol;
    [NonSerialized] public SphereCollider? sphCollider;
    [NonSerialized] public float TimeStamp;
    [NonSerialized] public float hitTimeStamp = float.NegativeInfinity;

    /// <summary>How far the throwable's knocks are heard.</summary>
    public float SoundRadius { get; set; } = 25f;

    /// <summary>The object may be offered for pick-up.</summary>
    public bool isGetting { get; set; } = true;

    /// <summary>The item record; the template sets its kind and index.</summary>
    public ItemInfo? itemInfo;

    [NonSerialized] public bool isThrow;
    [NonSerialized] public bool isHit;
    [NonSerialized] public bool StartSliding;
    [NonSerialized] public Vector3 ThrowDirection;
    [NonSerialized] public int LastIndex = -1;
    [NonSerialized] public Transform? Owner;
    [NonSerialized] public bool isGround;
    [NonSerialized] public bool isExplode;
    [NonSerialized] public AudioSource? audioPlayer;

    /// <summary>The launch velocity of a throw along <paramref name="direction"/>: the arc preview draws the same one.</summary>
    public static Vector3 LaunchVelocity(Vector3 direction, float power) => (direction + Vector3.UnitY * 0.25f) * 13f * power;

    /// <summary>The noise radius of a throwable of a kind and index; null keeps the object's own.</summary>
    public static float? NoiseRadius(ItemTipe type, int index) => index switch
    {
        0 or 1 => type == ItemTipe.Trush ? 25f : 30f,
        2 => type == ItemTipe.Trush ? 30f : 40f,
        _ => null,
    };

    private bool IsGrenade => itemInfo is not null && itemInfo.TypeOfItem == ItemTipe.Grenade;
    private bool IsTrash => itemInfo is not null && itemInfo.TypeOfItem == ItemTipe.Trush;
    private float Speed => rb == null ? 0f : rb.Velocity.Length();

    protected override void Awake()
    {
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? null : gm.GetComponent<GameManager>();
        audioPlayer = GetComponent<AudioSource>();
        rb = GetComponent<Rigidbody>();
        capCol = GetComponentInChildren<CapsuleCollider>(true);
        boxCol = GetComponentInChildren<BoxCollider>(true);
        sphCollider = GetComponent<SphereCollider>();
        // Copies of a template share the template's record: each throwable gets one of its own.
        var t = itemInfo;
        itemInfo = t is null
            ? new ItemInfo(ItemTipe.Trush, null, 1, null, 1, 0f, 0f, ItemCategory.Stuff, WeaponTipe.None, null, null, false)
            : new ItemInfo(t.TypeOfItem, t.ItemID, t.SpecificIndex, t.TheCode, t.Value, t.Weight, t.ItemPower, t.Category, t.Weapon, t.UniqueID, t.CustomIcon, t.Reusage);
        var radius = NoiseRadius(itemInfo.TypeOfItem, itemInfo.SpecificIndex);
        if (radius is not null) SoundRadius = radius.Value;
        itemInfo.Value = 1;
        // The record's own index names it, so a bottle thrown and taken again stacks with the bottles.
        itemInfo.ItemID = DKUtils.FindItemID(itemInfo.TypeOfItem, itemInfo.SpecificIndex, WeaponTipe.None);
        itemInfo.Category = DKUtils.ItemCategoryFromType(itemInfo.TypeOfItem);
        isGetting = true;
    }

    /// <summary>Takes the throwable into a hand holder: still, silent and without colliders.</summary>
    public void GetItem(Transform? parentItem)
    {
        if (rb != null) rb.Drag = 0f;
        isThrow = false;
        isGetting = false;
        StopSound();
        if (capCol != null) capCol.Enabled = false;
        if (boxCol != null) boxCol.Enabled = false;
        if (sphCollider != null) sphCollider.Enabled = false;
        if (rb != null) rb.IsKinematic = true;
        Transform.SetParent(parentItem, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        StartSliding = false;
    }

    /// <summary>Throws it from where it is, along <paramref name="Direction"/> with <paramref name="power"/>.</summary>
    public void ThrowingItem(Vector3 Direction, float power, Transform? OwnerOfItem)
    {
        Owner = OwnerOfItem;
        StartSliding = false;
        ThrowDirection = Direction;
        Transform.SetParent(FloorItems(), true);
        if (rb != null) rb.IsKinematic = false;
        isThrow = true;
        if (capCol != null) capCol.Enabled = true;
        if (boxCol != null) boxCol.Enabled = true;
        TimeStamp = Time.Now;
        if (rb != null) rb.Velocity = LaunchVelocity(Direction, power);
    }

    private Transform? FloorItems()
    {
        if (gMgr == null) return null;
        var floors = gMgr.GameFloors;
        int at = gMgr.CurrentFloorIndex;
        if (at < 0 || at >= floors.Count || floors[at].SceneFloor == null) return null;
        var all = floors[at].SceneFloor!.Find("ALL_ITEM");
        return all == null ? null : all.Find("ITEMS");
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        if (IsGrenade && isThrow && !isExplode && Speed <= 0.7f)
        {
            Explode(0f);
            if (IsDestroyed) return;
        }
        if (isThrow)
        {
            if (Transform.Position.Y <= -500f)
            {
                Destroy(GameObject);
                return;
            }
            if (Time.Now - TimeStamp >= 0.5f)
            {
                if (sphCollider != null) sphCollider.Enabled = true;
                isGetting = true;
            }
        }
        if (Speed > 0.025f) CheckDirection();
        else StopSound();
    }

    private void Explode(float floorHeight)
    {
        isExplode = true;
        ListingToNoiseSound(floorHeight);
        var exploder = GetComponent<ExploderBehaviour>();
        if (exploder != null) exploder.Explode(false);
        Enabled = false;
    }

    /// <summary>The motion step: drag at rest, the ground below, the hit ahead, grenade contact, knock and slide sounds.</summary>
    public void CheckDirection()
    {
        float speed = Speed;
        if (speed <= 0.2f)
        {
            if (speed <= 0.025f) StopAll();
            else rb!.Drag = 5f;
            return;
        }
        rb!.Drag = 0f;
        var probe = IsTrash && Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        // Nothing within reach below (a stairwell, a balcony) is no reason to lose the item: the kill
        // height and the kill zones take what really leaves the world.
        if (!Physics.Raycast(probe, -Vector3.UnitY, out var down, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform)) return;
        bool onFloor = IsFloor(down.Collider);
        float floorHeight = onFloor ? down.Point.Y : 0f;
        isGround = onFloor && Vector3.Distance(probe, down.Point) <= 0.2f;

        var velocity = rb.Velocity;
        float reach = Vector3.Distance(probe, velocity);
        if (!Physics.Raycast(probe, MathX.SafeNormalize(velocity), out var ahead, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform))
        {
            isHit = false;
            Sliding(speed, floorHeight);
            return;
        }
        float d = Vector3.Distance(probe, ahead.Point);
        bool hard = IsHard(ahead.Collider);
        if (IsGrenade && isThrow && ((d <= 0.5f && hard) || isGround))
        {
            if (sphCollider != null) sphCollider.Enabled = true;
            rb.IsKinematic = true;
            Explode(floorHeight);
            return;
        }
        if (speed > 1.5f)
        {
            if (!(d <= 0.5f && hard && !isHit))
            {
                isHit = false;
                return;
            }
            isHit = true;
            if (Time.Now - hitTimeStamp >= 0.25f)
            {
                hitTimeStamp = Time.Now;
                int k = Rand.Range(0, 4);
                if (k == LastIndex) k += 1;
                if (audioPlayer != null)
                {
                    audioPlayer.Volume = 1f;
                    audioPlayer.Pitch = 1f;
                }
                DKUtils.PlayClipsound(DKUtils.FindAudio("Stuff", "Hit_" + k.ToString(CultureInfo.InvariantCulture)), audioPlayer, ContinueSound: false, Looping: false, isListing: false);
                ListingToNoiseSound(floorHeight);
                LastIndex = k;
            }
            return;
        }
        Sliding(speed, floorHeight);
    }

    /// <summary>A walkable floor: a piece the level puts on the layer "Floor" (a slab, a ramp, the pavement).</summary>
    private static bool IsFloor(Collider? c) => c != null && c.GameObject.Layer == LevelLayers.Floor;

    private bool IsHard(Collider? c)
    {
        if (c == null) return false;
        var tag = c.GameObject.Tag;
        if (tag is "Concrete" or "Glass" or "Floor" or "Zombie") return true;
        // Our floors carry their material as the tag (for the footsteps) and our furniture carries none: any
        // fixed surface (the floor, a desk, a counter) is hard, so an item knocking on it is heard.
        if (c.AttachedRigidbody == null && !c.IsTrigger) return true;
        if (tag != "BodyPart") return false;
        var part = c.GameObject.GetComponent<DravikBodyColliderScript>();
        if (part == null || part.ParentObject == null) return false;
        bool thrower = Owner != null && part.ParentObject.Transform == Owner;
        return !thrower || IsTrash;
    }

    private void Sliding(float speed, float floorHeight)
    {
        if (speed > 0.55f || speed <= 0.01f || !isGround) return;
        if (audioPlayer == null || !audioPlayer.IsPlaying) SoundSliderFX(StartSliding ? "Slide" : "StartSlide", floorHeight, StartSliding);
        SlidingControlFX();
    }

    public void SoundSliderFX(string soundName, float FloorHeight, bool isloop)
    {
        StartSliding = true;
        DKUtils.PlayClipsound(DKUtils.FindAudio("Stuff", soundName), audioPlayer, ContinueSound: false, Looping: isloop, isListing: false);
    }

    public void SlidingControlFX()
    {
        isGetting = true;
        if (audioPlayer == null) return;
        float speed = Speed;
        audioPlayer.Volume = speed / 0.55f;
        audioPlayer.Pitch = 0.9f + speed / 0.55f * 0.1f;
    }

    /// <summary>At rest: the flight is over and the component sleeps until the next throw.</summary>
    public void StopAll()
    {
        isThrow = false;
        if (rb != null) rb.Drag = 0f;
        isHit = false;
        StartSliding = false;
        Enabled = false;
        StopSound();
    }

    /// <summary>Tells the zombies around; a grenade is silent until it goes off.</summary>
    public void ListingToNoiseSound(float FloorHeight)
    {
        if (IsGrenade && !isExplode) return;
        var manager = gMgr != null ? gMgr : DKUtils.gMgr;
        if (manager == null) return;
        var at = Transform.Position;
        manager.SomeOneMakeSound(new Vector3(at.X, FloorHeight, at.Z), SoundRadius, false, 3f);
    }

    private void StopSound()
    {
        if (audioPlayer != null && audioPlayer.IsPlaying) audioPlayer.Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A kill zone takes what falls into it, as it does any placed item.
        if (string.Equals(other.GameObject.Tag, "DIEZONE", StringComparison.OrdinalIgnoreCase) && !isExplode) Destroy(GameObject);
    }
}
