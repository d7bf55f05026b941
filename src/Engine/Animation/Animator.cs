using System.Numerics;

namespace Engine;

/// <summary>
/// Plays a controller on the bones below its object. Evaluated by <see cref="AnimationSystem"/> after
/// Update and the tasks (or in each fixed step with <see cref="AnimatorUpdateMode.AnimatePhysics"/>):
/// state machines and state behaviours, the pose, root motion, clip events, then for each layer with an
/// IK pass <c>OnAnimatorIK(layer)</c> on the object's components and the IK solve. LateUpdate may then
/// overwrite bone poses before drawing.
/// <para>Play and CrossFade take effect at the next evaluation. Disabling the component (or its object)
/// stops it; enabling it again restarts the state machines and parameters unless
/// <see cref="KeepStateOnDisable"/>.</para>
/// </summary>
public sealed partial class Animator : Component
{
    [Authored] private AnimatorController? _controller;

    /// <summary>Multiplies every state's speed; 0 holds the pose.</summary>
    public float Speed = 1f;

    public bool ApplyRootMotion;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Name of the bone whose curves carry root motion (matched like clip curves, e.g. "BIP").
    /// Its horizontal travel and turn move this object (with <see cref="ApplyRootMotion"/>) instead of the bone.</summary>
    public string RootBone = "";

    public bool KeepStateOnDisable;

    private bool _needsReset = true;

    /// <summary>The controller; setting another one restarts the state machines with its defaults.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _binding = null;
            _needsReset = true;
        }
    }

    /// <summary>Loads the controller at a resource path ("Animator/ZombieAnim_0") and uses it; false (logged, the
    /// current controller kept) when it is missing or its file is damaged.</summary>
    public bool SetController(string resourcePath)
    {
        AnimatorController? c;
        try
        {
            c = Engine.Resources.Load<AnimatorController>(resourcePath);
        }
        catch (ContentException e)
        {
            // A damaged controller file: keep playing the current one.
            Engine.Log.Error($"{Name}: {e.Message}");
            return false;
        }
        if (c is null)
        {
            Engine.Log.Error($"{Name}: animator controller '{resourcePath}' not found");
            return false;
        }
        RuntimeAnimatorController = c;
        return true;
    }

    public bool HasController => _controller is not null;
    public int LayerCount => _controller?.Layers.Count ?? 0;
    public int ParameterCount => _controller?.Parameters.Count ?? 0;
    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? (IReadOnlyList<AnimatorParameter>)Array.Empty<AnimatorParameter>();

    /// <summary>World-space travel of the last evaluation's root motion.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>World-space turn of the last evaluation's root motion.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>A stable hash of a state or parameter name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    protected override void OnEnable()
    {
        if (!KeepStateOnDisable) _needsReset = true;
        Engine.System<AnimationSystem>();
        Engine.Live<Animator>().Add(this);
    }

    protected override void OnDisable() => Engine.Live<Animator>().Remove(this);

    /// <summary>Puts every bound bone back to the pose it had when first bound, binds the bones again
    /// (picking up bones added since) and restarts the state machines and parameters.</summary>
    public void Rebind()
    {
        RestoreBindPose();
        _binding = null;
        _needsReset = true;
    }

    // ---- Layers ----

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layer) => _controller is not null && layer >= 0 && layer < _controller.Layers.Count ? _controller.Layers[layer].Name : "";

    public float GetLayerWeight(int layer)
    {
        EnsureState();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;
    }

    /// <summary>0..1; the base layer always plays at full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureState();
        if (layer > 0 && layer < _layers.Length) _layers[layer].Weight = MathX.Clamp01(weight);
    }

    public override string ToString() => $"{Name} (Animator {_controller?.Name ?? "no controller"})";
}
