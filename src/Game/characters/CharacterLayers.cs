namespace Dravik.Ragdoll;

/// <summary>The physics layers of characters, named once per process.</summary>
public static class CharacterLayers
{
    /// <summary>Ragdoll bones: triggers while animated, solid while ragdolled.</summary>
    public const int ColliderLayer = 8;
    public const int ColliderInactiveLayer = 9;

    /// <summary>Worn parts of dressed characters.</summary>
    public const int NonBaked = 10;

    /// <summary>The solid capsule a character walks with (on its root): it blocks bodies and shots, but not
    /// the camera's view of the player.</summary>
    public const int Body = 11;

    /// <summary>The same capsule on a zombie, and the zombie's sensing sphere beside it. Apart from the
    /// player's and the followers' so what senses a crowd can leave the crowd itself out.</summary>
    public const int ZombieBody = 15;

    public static void Define()
    {
        Layers.Define(ColliderLayer, "ColliderLayer");
        Layers.Define(ColliderInactiveLayer, "ColliderInactiveLayer");
        Layers.Define(NonBaked, "NonBaked");
        Layers.Define(Body, "CharacterBody");
        Layers.Define(ZombieBody, "ZombieBody");
    }

    /// <summary>The two bone layers, as a mask.</summary>
    public const int BoneMask = (1 << ColliderLayer) | (1 << ColliderInactiveLayer);

    /// <summary>Both capsule layers, as a mask.</summary>
    public const int BodyMask = (1 << Body) | (1 << ZombieBody);

    /// <summary>The root layer of a character: a zombie's own, or the one the player and followers share.</summary>
    public static int BodyLayer(bool zombie) => zombie ? ZombieBody : Body;

    /// <summary>The level's floors and walls, as a mask: nothing on them takes a trigger's events, and their
    /// tags are surfaces, which no trigger handler reads.</summary>
    public const int LevelMask = (1 << LevelLayers.Floor) | (1 << LevelLayers.Wall) | (1 << LevelLayers.NonBakedWall);

    /// <summary>What an animated bone (a trigger) leaves out: zombies' capsules and the level's floors and walls.
    /// In a crowd a bone is inside its own zombie's capsule and its neighbours', and its legs on the floor, and
    /// no rule of the game reads those overlaps (a zombie's handler takes nothing from a "BodyPart"); the
    /// player's and followers' capsules still meet it, which the player's shot detector reads. A ragdolled
    /// bone (solid) leaves out nothing: it falls onto the floor and against zombies.</summary>
    public const int AnimatedBoneExcludes = (1 << ZombieBody) | LevelMask;

    /// <summary>What a zombie's sensing sphere leaves out: bones, which mean nothing to it, other zombies, whose
    /// capsules and spheres no handler reads, and the level's floors and walls.</summary>
    public const int ZombieSenseExcludes = BoneMask | (1 << ZombieBody) | LevelMask;

    /// <summary>Rays that look for the ground under a body: everything but the bone layers.</summary>
    public static int GroundMask => Physics.AllLayers & ~BoneMask;

    /// <summary>A character's own bones never push one another apart; joints hold them together.</summary>
    public static void Configure()
    {
        // Asked once per body: setting the rule wakes every body, so it is set only when missing.
        if (!Physics.GetIgnoreLayerCollision(ColliderLayer, ColliderLayer)) Physics.IgnoreLayerCollision(ColliderLayer, ColliderLayer);
    }
}
