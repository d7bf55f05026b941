/*
 * Keeps the changing state of one spawn point, which PosPlayerMotion groups by floor; it is plain
 * data, and the counts and waits move only when other code writes them.
 */
using Dravik.Ragdoll;

/// <summary>One zombie spawn point with its running state. Waits are in seconds.</summary>
public class PosPointObject
{
    public Transform? PosObject;
    public int Loaded;
    public int DeathEnemy;
    /// <summary>
    /// Held as one unparsed text; nothing here splits or checks it.
    /// </summary>
    public string? Max_Enemy_Stdby_Idle_Walk_Sleep;
    public string? TimeStamp;
    public float MinRandom;
    public float MaxRandom;
    /// <summary>
    /// Stored as passed in: the constructor neither draws it from MinRandom and MaxRandom nor
    /// checks it against them.
    /// </summary>
    public float RandomTime;
    public string? ChrtrGroup;
    public bool HasBegin;
    public List<Player_RagdollManager>? Players;
    public List<PosAndDoors>? PosDoor;
    public List<Transform>? PosLoad;
    public List<string>? DefaultAttack;

    /// <summary>
    /// The parameter order differs from the field order: timeStamp and the three waits come last,
    /// after defaultAttack. Neighbouring arguments of equal type can be swapped without a compile
    /// error.
    /// </summary>
    public PosPointObject(Transform? posObject, int loaded, int deathEnemy, string? max_Enemy_Stdby_Idle_Walk_Sleep, string? chrtrGroup, bool hasBegin, List<Player_RagdollManager>? players, List<PosAndDoors>? posDoor, List<Transform>? posLoad, List<string>? defaultAttack, string? timeStamp, float minRandom, float maxRandom, float randomTime)
    {
        PosObject = posObject;
        Loaded = loaded;
        DeathEnemy = deathEnemy;
        Max_Enemy_Stdby_Idle_Walk_Sleep = max_Enemy_Stdby_Idle_Walk_Sleep;
        ChrtrGroup = chrtrGroup;
        HasBegin = hasBegin;
        Players = players;
        PosDoor = posDoor;
        PosLoad = posLoad;
        DefaultAttack = defaultAttack;
        TimeStamp = timeStamp;
        MinRandom = minRandom;
        MaxRandom = maxRandom;
        RandomTime = randomTime;
    }
}
