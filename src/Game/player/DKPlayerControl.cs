using Dravik.Player;
using Engine;

namespace Dravik.Controller;

/// <summary>The player's controller on the main player's object; owner of the bag lists and the followers.</summary>
public partial class DKPlayerControl : Behaviour
{
    /// <summary>Files and mission notes: ID the text key, English the owner's id, FloatTime 0 new, 1 read,
    /// 2 done, Index below 2 a file and above 1 a mission note.</summary>
    [NonSerialized] public List<DualLanguage> FilesOnBag = new();

    /// <summary>The friendly characters following the player, in the order they joined.</summary>
    [NonSerialized] public List<NPCBehaviour> Follower = new();

    /// <summary>The player may move.</summary>
    public bool MayToMove { get; set; } = true;

    /// <summary>The player stands in a transport point.</summary>
    public bool isOnRespawn;

    /// <summary>The transport point the player stands in.</summary>
    [NonSerialized] public Transform? RespawnTransform;
}
