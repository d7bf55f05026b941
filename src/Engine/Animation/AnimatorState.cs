namespace Engine;

/// <summary>
/// A state: one clip or a blend tree, played at <see cref="Speed"/> times the float or int parameter
/// <see cref="SpeedParameter"/> (when named), with its transitions and behaviours.
/// </summary>
public sealed class AnimatorState
{
    public string Name = "";
    public string Tag = "";
    public AnimationClip? Clip;
    public BlendTree? BlendTree;
    public float Speed = 1f;
    public string SpeedParameter = "";
    public List<AnimatorTransition> Transitions = new();
    public List<StateMachineBehaviour> Behaviours = new();

    internal int SpeedParam = -1;
    internal int ShortNameHash;
    internal int FullPathHash;
    internal int TagHash;

    internal bool Looping => Clip?.Loop ?? (BlendTree is { Children.Count: > 0 } t && t.Children[0].Clip is { Loop: true });
}
