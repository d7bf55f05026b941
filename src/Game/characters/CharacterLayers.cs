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

    public static void Define()
    {
        Layers.Define(ColliderLayer, "ColliderLayer");
        Layers.Define(ColliderInactiveLayer, "ColliderInactiveLayer");
        Layers.Define(NonBaked, "NonBaked");
        Layers.Define(Body, "CharacterBody");
    }

    /// <summary>The two bone layers, as a mask.</summary>
    public const int BoneMask = (1 << ColliderLayer) | (1 << ColliderInactiveLayer);

    /// <summary>Rays that look for the ground under a body: everything but the bone layers.</summary>
    public static int GroundMask => Physics.AllLayers & ~BoneMask;

    /// <summary>A character's own bones never push one another apart; joints hold them together.</summary>
    public static void Configure()
    {
        // Asked once per body: setting the rule wakes every body, so it is set only when missing.
        if (!Physics.GetIgnoreLayerCollision(ColliderLayer, ColliderLayer)) Physics.IgnoreLayerCollision(ColliderLayer, ColliderLayer);
    }
}
