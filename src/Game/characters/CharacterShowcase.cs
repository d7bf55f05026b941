using Dravik.Ragdoll;

namespace Dravik.Manager;

/// <summary>
/// The showcase scene's director: stands every character of the tables in a row, built and dressed by
/// the character loader beside it; the named characters in front, every zombie recipe behind them.
/// </summary>
public class CharacterShowcase : Behaviour
{
    /// <summary>Metres between two characters of a row.</summary>
    public float spacing = 1.1f;

    /// <summary>Metres between the front and the back row.</summary>
    public float rowDepth = 2.2f;

    [NonSerialized] public List<GameObject> Characters = new();

    protected override void Start()
    {
        var loader = GetComponent<GameIntegrater>();
        if (loader == null) return;
        var named = loader.SupportCharacterList.Select(s => (s.ID!, s.ID!.Contains("PARASITE", StringComparison.OrdinalIgnoreCase))).ToList();
        var recipes = loader.CharacterList.Select(c => (c.ID!, false)).ToList();
        Row(loader, named, 0f);
        Row(loader, recipes, rowDepth);
    }

    private void Row(GameIntegrater loader, List<(string Id, bool Parasite)> ids, float z)
    {
        float x0 = -(ids.Count - 1) * spacing / 2f;
        for (int i = 0; i < ids.Count; i++)
        {
            var pos = Transform.Position + new Vector3(x0 + i * spacing, 0f, z);
            var go = loader.LoadCharacterAssets(ids[i].Id, null, false, pos, new Vector3(0, 180, 0), null, 100f, 2.5f, -1, null, null, 1f, 1,
                EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, ids[i].Parasite, 1f, null);
            if (go != null) Characters.Add(go);
        }
    }
}

/// <summary>
/// The ragdoll check scene's director: makes one character, knocks it down with a push, lets it lie,
/// then blends it back and lets it get up, noting the body's events in order.
/// </summary>
public class KnockDownCheck : Behaviour
{
    public string character = "ZOFFICE01";

    /// <summary>Seconds of game time before the push.</summary>
    public float knockAt = 1f;

    /// <summary>Seconds the character lies before it gets up.</summary>
    public float lieFor = 2.5f;

    /// <summary>Velocity given to every bone when it is knocked down (m/s, world space).</summary>
    public Vector3 push = new(2.2f, 1f, 0.5f);

    [NonSerialized] public Player_RagdollManager? Body;
    [NonSerialized] public List<string> Journal = new();
    [NonSerialized] public bool Knocked;

    protected override void Start()
    {
        var loader = GetComponent<GameIntegrater>();
        if (loader == null) return;
        var go = loader.LoadCharacterAssets(character, null, isListing: false, Vector3.Zero, Vector3.Zero, null, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1f, null);
        Body = go == null ? null : go.GetComponent<Player_RagdollManager>();
    }

    protected override void Update()
    {
        if (Knocked || Body == null || !Body.IsReady || Time.Now < knockAt) return;
        Knocked = true;
        KnockDown(Body, push, lieFor, Journal);
    }

    /// <summary>Knocks <paramref name="body"/> down the way a character's behaviour does: its own capsule
    /// off while it lies, back on once it stands.</summary>
    public static void KnockDown(Player_RagdollManager body, Vector3 push, float lieFor, List<string> journal)
    {
        var capsules = body.GameObject.GetComponents<Collider>().Where(c => !c.IsTrigger).ToList();
        body.OnHit = () =>
        {
            journal.Add("OnHit");
            foreach (var c in capsules) c.Enabled = false;
        };
        body.OnTimeEnd = () =>
        {
            journal.Add("OnTimeEnd");
            body.BlendToMecanim();
        };
        body.OnStartTransition = () => journal.Add("OnStartTransition");
        body.OnBlendEnd = () => journal.Add("OnBlendEnd");
        body.OnGetUpEvent = () => journal.Add("OnGetUp");
        body.LastEvent = () =>
        {
            journal.Add("LastEvent");
            foreach (var c in capsules) c.Enabled = true;
        };
        body.RagdollEventTime = lieFor;
        body.StartRagdoll((int[]?)null, null, push, false);
    }
}
