namespace Engine;

public enum AnimatorLayerBlending
{
    /// <summary>Replaces the pose of the layers below by the layer weight.</summary>
    Override,

    /// <summary>Adds the layer's rotation and offset from the bind pose on top of the layers below.</summary>
    Additive,
}

/// <summary>
/// A layer: a state machine whose pose mixes over the layers below it. <see cref="Mask"/> lists bone
/// names (matched like clip curves); each masks its bone and everything below it. Empty: all bones.
/// With <see cref="IkPass"/>, components on the animator's object get <c>OnAnimatorIK(layer)</c>.
/// </summary>
public sealed class AnimatorLayer
{
    public string Name = "";
    public float Weight = 1f;
    public AnimatorLayerBlending Blending;
    public List<string> Mask = new();
    public bool IkPass;

    /// <summary>Name of the first state; empty takes the first one listed.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = new();
    public List<AnimatorTransition> AnyState = new();

    internal int DefaultIndex;
}
