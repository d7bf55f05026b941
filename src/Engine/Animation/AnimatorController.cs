/*
 * Checks a loaded controller and turns the names in it into indices and hashes. Prepare does this
 * in one pass: parameters first, then for each layer the state names, the default state, and each
 * state's clip, blend tree and transitions, and last the any-state transitions. The helpers rely
 * on that order, since they look names up in tables filled earlier. Results are written into the
 * controller's own objects, and the first error throws a ContentException, leaving the steps after
 * it undone.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A controller: parameters and layers of states, loaded from YAML under "Animator/...". Shared by
/// every animator that uses it (their parameter values and state are their own). Example:
/// <code>
/// parameters:
///   - { name: Motion, type: Float }
///   - { name: GetExplotion, type: Trigger }
/// layers:
///   - name: Base
///     states:
///       - name: Idle
///         clip: Animation/Humanoid/Idle
///         transitions:
///           - { to: Move, duration: 0.2, conditions: [{ parameter: Motion, mode: Greater, threshold: 0.1 }] }
///       - name: Move
///         blendTree:
///           parameter: Motion
///           children: [{ clip: Animation/Humanoid/Walk, threshold: 0.5 }, { clip: Animation/Humanoid/Run, threshold: 1 }]
///     anyState:
///       - { to: GetHit, duration: 0.1, conditions: [{ parameter: GetExplotion, mode: If }] }
/// </code>
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();

    /// <summary>
    /// Filled by Prepare, so lookups find nothing before it runs and miss parameters added
    /// afterwards. Names are case-sensitive.
    /// </summary>
    internal readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);

    /// <summary>Parses controller YAML (tests and tools); resources named in it load from the current engine.</summary>
    public static AnimatorController Parse(string yaml, string name = "inline") =>
        AnimationResources.ParseController(GameEngine.Current, yaml, name);

    public int GetParameterIndex(string name) => ParameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Resolves names to indices and checks the controller; errors name <paramref name="where"/>.</summary>
    public void Prepare(string where)
    {
        // Cleared first so that Prepare can run again after an edit without reporting its own
        // earlier entries as duplicates.
        ParameterIndex.Clear();
        for (int i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (p.Name.Length == 0) throw new ContentException($"{where}: parameters[{i}] needs a name");
            if (!ParameterIndex.TryAdd(p.Name, i)) throw new ContentException($"{where}: parameter '{p.Name}' is listed twice");
            p.DefaultValue = ParseDefault(p, where);
        }
        if (Layers.Count == 0) throw new ContentException($"{where}: a controller needs at least one layer");
        for (int l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            // Unnamed layers get a name from their position, so index 1 becomes "Layer 1". This
            // must come before the full path hashes below, which include the layer name.
            if (layer.Name.Length == 0) layer.Name = l == 0 ? "Base Layer" : "Layer " + l.ToString(CultureInfo.InvariantCulture);
            var lw = $"{where}: layer '{layer.Name}'";
            if (layer.States.Count == 0) throw new ContentException($"{lw} has no states");
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            // All names are collected before any transition is prepared, because a transition may
            // point to a state further down the list.
            for (int s = 0; s < layer.States.Count; s++)
            {
                var st = layer.States[s];
                if (st.Name.Length == 0) throw new ContentException($"{lw}: states[{s}] needs a name");
                if (!names.TryAdd(st.Name, s)) throw new ContentException($"{lw}: state '{st.Name}' is listed twice");
            }
            layer.DefaultIndex = 0;
            // An empty default state leaves index 0, the first state in the list.
            if (layer.DefaultState.Length > 0 && !names.TryGetValue(layer.DefaultState, out layer.DefaultIndex))
                throw new ContentException($"{lw}: default state '{layer.DefaultState}' does not exist");
            foreach (var st in layer.States)
            {
                var sw = $"{lw} state '{st.Name}'";
                if (st.Clip is not null && st.BlendTree is not null) throw new ContentException($"{sw}: give a clip or a blend tree, not both");
                if (st.Clip is { Prepared: false }) st.Clip.Prepare(sw);
                // -1 marks a state without a speed parameter.
                st.SpeedParam = st.SpeedParameter.Length == 0 ? -1 : NumericParameter(st.SpeedParameter, sw);
                st.ShortNameHash = Animator.StringToHash(st.Name);
                // The hashed text is layer name, dot, state name: state "Idle" in layer "Base"
                // hashes "Base.Idle". Equal state names in differently named layers thus hash
                // different paths but share the short hash.
                st.FullPathHash = Animator.StringToHash(layer.Name + "." + st.Name);
                st.TagHash = Animator.StringToHash(st.Tag);
                if (st.BlendTree is { } tree) PrepareTree(tree, sw);
                foreach (var t in st.Transitions) PrepareTransition(t, names, sw, anyState: false);
            }
            foreach (var t in layer.AnyState) PrepareTransition(t, names, $"{lw} any state", anyState: true);
        }
    }

    private void PrepareTree(BlendTree tree, string where)
    {
        if (tree.Children.Count == 0) throw new ContentException($"{where}: the blend tree has no children");
        tree.ParamX = NumericParameter(tree.Parameter, where);
        // A 1D tree has one axis, so ParameterY is not checked and the index is -1. Other types
        // must name a valid numeric parameter for both axes.
        tree.ParamY = tree.Type == BlendTreeType.Simple1D ? -1 : NumericParameter(tree.ParameterY, where);
        foreach (var c in tree.Children)
        {
            if (c.Clip is null) throw new ContentException($"{where}: every blend tree child needs a clip");
            if (!c.Clip.Prepared) c.Clip.Prepare(where);
        }
        // Orders the children in place by rising threshold, so thresholds 1, 0, 0.5 in the YAML
        // end as 0, 0.5, 1. The sort is not stable: children with equal thresholds may change
        // places.
        if (tree.Type == BlendTreeType.Simple1D) tree.Children.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
    }

    private void PrepareTransition(AnimatorTransition t, Dictionary<string, int> states, string where, bool anyState)
    {
        if (!states.TryGetValue(t.To, out t.Target)) throw new ContentException($"{where}: transition to unknown state '{t.To}'");
        // Without conditions, a state's transition needs an exit time to have anything to wait
        // for. From any state an exit time is not enough, and at least one condition is required.
        if (t.Conditions.Count == 0 && (!t.HasExitTime || anyState))
            throw new ContentException($"{where}: the transition to '{t.To}' has no condition{(anyState ? "" : " and no exit time")}");
        // Recomputed on each run, so a trigger condition removed since the last Prepare does not
        // leave the flag set.
        t.UsesTrigger = false;
        foreach (var c in t.Conditions)
        {
            if (!ParameterIndex.TryGetValue(c.Parameter, out c.ParameterIndex))
                throw new ContentException($"{where}: transition to '{t.To}' tests unknown parameter '{c.Parameter}'");
            var type = Parameters[c.ParameterIndex].Type;
            bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool boolMode = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            // If and IfNot pair only with bools and triggers, the other modes only with numbers.
            // Both equality modes are also refused for floats: Equals passes on an Int but throws
            // on a Float, while Greater passes on both.
            if (boolish != boolMode || (type == AnimatorParameterType.Float && c.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
                throw new ContentException($"{where}: condition {c.Mode} does not apply to the {type} parameter '{c.Parameter}'");
            if (type == AnimatorParameterType.Trigger) t.UsesTrigger = true;
        }
        if (t.Duration < 0f) throw new ContentException($"{where}: transition to '{t.To}' has a negative duration");
    }

    /// <summary>
    /// Also rejects an empty name, since Prepare allows no parameter without one. Callers for which
    /// the name is optional must test for that first.
    /// </summary>
    private int NumericParameter(string name, string where)
    {
        if (!ParameterIndex.TryGetValue(name, out var i)) throw new ContentException($"{where}: unknown parameter '{name}'");
        if (Parameters[i].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            throw new ContentException($"{where}: parameter '{name}' must be a float or an int");
        return i;
    }

    /// <summary>
    /// Every type is stored as a float, with true as 1 and false as 0. An empty text gives 0 for
    /// all types.
    /// </summary>
    private static float ParseDefault(AnimatorParameter p, string where)
    {
        var s = p.Default.Trim();
        if (s.Length == 0) return 0f;
        if (p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        {
            // Only true and false are accepted, in any letter case; "1" fails here and reaches the
            // throw at the end.
            if (bool.TryParse(s, out var b)) return b ? 1f : 0f;
        }
        else if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            // An int may be written with a fraction of zero: "2.0" differs from its rounded value
            // by 0 and passes, while "2.5" differs by 0.5 and throws.
            if (p.Type == AnimatorParameterType.Int && MathF.Abs(f - MathF.Round(f)) > 1e-6f)
                throw new ContentException($"{where}: parameter '{p.Name}' is an int, not '{s}'");
            return f;
        }
        throw new ContentException($"{where}: parameter '{p.Name}' cannot start at '{s}'");
    }

    public override string ToString() => $"AnimatorController {Name}";
}
