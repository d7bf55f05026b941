/*
 * Turns the states playing on each layer into bone poses, property values and root motion, once
 * per Step. Step advances the state machines first, because EvaluatePose reads the times and blend
 * weights they leave behind. For each layer, AddState and AddClip sum weighted curve samples into
 * accumulators, and MixLayer folds those into the final arrays, which are written out after the
 * last layer. Root motion gathered on the way is applied by MoveRoot, before events and IK. Bind
 * sizes the arrays to the binding's slot numbers, so the binding and the arrays must be replaced
 * together.
 */
using System.Numerics;

namespace Engine;

public sealed partial class Animator
{
    private readonly Dictionary<Transform, (Vector3, Quaternion)> _bindPoses = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warnedBinding = new(StringComparer.Ordinal);
    private AnimatorBinding? _binding;

    // Final pose and one layer's accumulation, per bound bone and property.
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private Vector3[] _accPos = Array.Empty<Vector3>();
    /// <summary>
    /// Rotations are summed as plain four-component vectors and become unit quaternions only in
    /// MixLayer.
    /// </summary>
    private Vector4[] _accRot = Array.Empty<Vector4>();
    private float[] _accW = Array.Empty<float>();
    /// <summary>
    /// A slot's accumulators count only while its stamp equals _stamp; otherwise they hold
    /// leftovers from an earlier layer or step.
    /// </summary>
    private int[] _touchStamp = Array.Empty<int>();
    private int[] _touched = Array.Empty<int>();
    private int _touchedCount;
    private int _stamp;
    private float[] _prop = Array.Empty<float>();
    private float[] _propAcc = Array.Empty<float>();
    private float[] _propW = Array.Empty<float>();
    private int[] _propStamp = Array.Empty<int>();
    private int[] _propTouched = Array.Empty<int>();
    private int _propTouchedCount;
    private float[] _propDefault = Array.Empty<float>();
    private float[] _propWritten = Array.Empty<float>();

    /// <summary>
    /// Weighted travel and turn (degrees) of this step, filled from the base layer only.
    /// </summary>
    private Vector3 _rmPos;
    private float _rmYaw;

    /// <summary>One evaluation: state machines, pose, root motion, events, IK. <paramref name="dt"/> in seconds.</summary>
    internal void Step(float dt)
    {
        if (_controller is null) return;
        EnsureState();
        if (_binding is null) Bind();
        // Must rise before the layers update: Enter records this number, and UpdateBehaviours
        // skips a state entered in the same step.
        _step++;
        // A negative product becomes 0, so a negative Speed holds the animation still instead of
        // playing it backwards.
        float d = MathF.Max(0f, dt * Speed);
        _eventCount = 0;
        for (int l = 0; l < _layers.Length; l++) UpdateLayer(l, d);
        EvaluatePose();
        MoveRoot();
        DispatchEvents();
        RunIk();
    }

    private void Bind()
    {
        _binding = AnimatorBinding.Build(this, _controller!, _bindPoses, _warnedBinding);
        int n = _binding.Bones.Count;
        _pos = new Vector3[n];
        _rot = new Quaternion[n];
        _accPos = new Vector3[n];
        _accRot = new Vector4[n];
        _accW = new float[n];
        _touchStamp = new int[n];
        _touched = new int[n];
        int p = _binding.Properties.Count;
        _prop = new float[p];
        _propAcc = new float[p];
        _propW = new float[p];
        _propStamp = new int[p];
        _propTouched = new int[p];
        _propDefault = new float[p];
        _propWritten = new float[p];
        for (int i = 0; i < p; i++)
        {
            // The value found at binding time is the property's rest value, used wherever no clip
            // drives it.
            _propDefault[i] = _binding.Properties[i].Get();
            // NaN equals nothing, so the first evaluation writes the property whatever its value.
            _propWritten[i] = float.NaN;
        }
        PrepareLookRests();
    }

    private void RestoreBindPose()
    {
        foreach (var (t, pose) in _bindPoses)
        {
            if (!t) continue;
            t.LocalPosition = pose.Item1;
            t.LocalRotation = pose.Item2;
        }
    }

    private void EvaluatePose()
    {
        var b = _binding!;
        int n = b.Bones.Count;
        // Each step starts again from the bind pose. Without this, additive layers would pile up
        // from step to step, and a bone no clip touches would keep its last pose.
        for (int i = 0; i < n; i++)
        {
            _pos[i] = b.BindPosition[i];
            _rot[i] = b.BindRotation[i];
        }
        for (int i = 0; i < _prop.Length; i++) _prop[i] = _propDefault[i];
        _rmPos = Vector3.Zero;
        _rmYaw = 0f;

        var layers = _controller!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            // The base layer counts in full whatever its run weight says; other layers at 0 are
            // skipped.
            float w = l == 0 ? 1f : run.Weight;
            if (w <= 0f) continue;
            // A new stamp makes the whole set of accumulators stale at once, without clearing the
            // arrays.
            _stamp++;
            _touchedCount = 0;
            _propTouchedCount = 0;
            float blend = run.Blend;
            // A quarter of the way through a cross-fade the current state gets 0.75 and the next
            // one 0.25.
            AddState(l, ref run.Current, 1f - blend, l == 0);
            if (run.InTransition) AddState(l, ref run.Next, blend, l == 0);
            MixLayer(b, b.Masks[l], w, layers[l].Blending);
        }

        for (int i = 0; i < n; i++)
        {
            var t = b.Bones[i];
            if (!t) continue;
            t.SetLocalPose(_pos[i], _rot[i]);
        }
        for (int i = 0; i < _prop.Length; i++)
        {
            float v = _prop[i];
            if (v == _propWritten[i] || !b.Properties[i].Alive) continue;
            // Recorded before the call, so a setter that throws is not tried again until the value
            // changes.
            _propWritten[i] = v;
            try
            {
                b.Properties[i].Set(v);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, this);
            }
        }
    }

    private void AddState(int l, ref Playing p, float weight, bool rootMotion)
    {
        if (weight <= 0f) return;
        var st = _controller!.Layers[l].States[p.State];
        if (st.Clip is { } clip)
        {
            AddClip(clip, weight, p.Prev, p.Time, rootMotion);
            return;
        }
        if (st.BlendTree is not { } tree) return;
        for (int i = 0; i < p.Weights.Length; i++)
        {
            float w = p.Weights[i];
            // The children share one normalised time and so stay in phase: at 0.5, a 1 s walk is
            // sampled at 0.5 s and a 0.6 s run at 0.3 s.
            if (w > 0f) AddClip(tree.Children[i].Clip!, weight * w, p.Prev, p.Time, rootMotion);
        }
    }

    private static float ClipSeconds(AnimationClip clip, float normalized)
    {
        // For a 2 s clip, 2.25 gives 0.5 s when looping and 2 s, the last pose, when not.
        if (clip.Loop) return (normalized - MathF.Floor(normalized)) * clip.Length;
        return MathX.Clamp01(normalized) * clip.Length;
    }

    private void AddClip(AnimationClip clip, float w, float prev, float now, bool rootMotion)
    {
        var b = _binding!;
        if (!b.BoneSlots.TryGetValue(clip, out var slots)) return;
        float t = ClipSeconds(clip, now);
        var curves = clip.Bones;
        for (int c = 0; c < slots.Length; c++)
        {
            int bi = slots[c];
            if (bi < 0) continue;
            var curve = curves[c];
            // A bone with only one of the two curves takes the other part from the bind pose, so
            // one weight serves both sums.
            var pos = curve.PositionCurve is { } pc ? KeyCurve.ToVector3(pc.Sample(t)) : b.BindPosition[bi];
            Vector4 rot;
            if (curve.RotationCurve is { } rc) rot = rc.Sample(t);
            else
            {
                var q = b.BindRotation[bi];
                rot = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            // Travel is taken out of the root's pose on every layer, but only the base layer turns
            // it into root motion.
            if (bi == b.Root)
            {
                InPlace(curve, ref pos, ref rot);
                if (rootMotion) AddRootMotion(curve, clip, prev, now, w);
            }
            if (_touchStamp[bi] != _stamp)
            {
                _touchStamp[bi] = _stamp;
                _touched[_touchedCount++] = bi;
                _accPos[bi] = Vector3.Zero;
                _accRot[bi] = Vector4.Zero;
                _accW[bi] = 0f;
            }
            // q and -q are the same rotation, but summing them cancels out. Flipping the sample
            // towards the sum so far avoids that; the first sample meets a zero sum and stays as
            // it is.
            if (Vector4.Dot(_accRot[bi], rot) < 0f) rot = -rot;
            _accPos[bi] += pos * w;
            _accRot[bi] += rot * w;
            _accW[bi] += w;
        }
        if (clip.Properties.Count == 0 || !b.PropertySlots.TryGetValue(clip, out var props)) return;
        for (int c = 0; c < props.Length; c++)
        {
            int pi = props[c];
            if (pi < 0) continue;
            float v = clip.Properties[c].Curve!.Sample(t).X;
            if (_propStamp[pi] != _stamp)
            {
                _propStamp[pi] = _stamp;
                _propTouched[_propTouchedCount++] = pi;
                _propAcc[pi] = 0f;
                _propW[pi] = 0f;
            }
            _propAcc[pi] += v * w;
            _propW[pi] += w;
        }
    }

    private void MixLayer(AnimatorBinding b, bool[]? mask, float w, AnimatorLayerBlending blending)
    {
        for (int k = 0; k < _touchedCount; k++)
        {
            int bi = _touched[k];
            // A null mask lets every bone through. Masks act on bones only; the property loop
            // below does not consult them.
            if (mask is not null && !mask[bi]) continue;
            var bindPos = b.BindPosition[bi];
            var bindRot = b.BindRotation[bi];
            float lw = _accW[bi];
            var pos = _accPos[bi];
            var r4 = _accRot[bi];
            if (lw < 1f)
            {
                // States that do not animate the bone hold it at its bind pose.
                pos += bindPos * (1f - lw);
                var q4 = new Vector4(bindRot.X, bindRot.Y, bindRot.Z, bindRot.W);
                if (Vector4.Dot(r4, q4) < 0f) q4 = -q4;
                r4 += q4 * (1f - lw);
            }
            else if (lw > 1f)
            {
                // Only the position needs dividing, since the rotation is normalised below anyway.
                pos /= lw;
            }
            float len = r4.Length();
            // Rotations that cancel out leave no direction to normalise, so the bind rotation
            // stands in.
            var rot = len > 1e-9f ? new Quaternion(r4.X / len, r4.Y / len, r4.Z / len, r4.W / len) : bindRot;
            if (blending == AnimatorLayerBlending.Additive)
            {
                _pos[bi] += (pos - bindPos) * w;
                // The change from the bind pose in the bone's own frame, which is why it is
                // multiplied on the right of the pose built by the layers below.
                var delta = Quaternion.Inverse(bindRot) * rot;
                _rot[bi] = Quaternion.Normalize(_rot[bi] * (w >= 1f ? delta : Quaternion.Slerp(Quaternion.Identity, delta, w)));
            }
            else if (w >= 1f)
            {
                _pos[bi] = pos;
                _rot[bi] = rot;
            }
            else
            {
                _pos[bi] = Vector3.Lerp(_pos[bi], pos, w);
                _rot[bi] = Quaternion.Slerp(_rot[bi], rot, w);
            }
        }
        for (int k = 0; k < _propTouchedCount; k++)
        {
            int pi = _propTouched[k];
            float lw = _propW[pi];
            // Missing weight is filled with the default: a default of 10 and a sample of 20 at
            // weight 0.6 give 12 + 4 = 16.
            float v = _propAcc[pi] + _propDefault[pi] * MathF.Max(0f, 1f - lw);
            if (lw > 1f) v /= lw;
            _prop[pi] = blending == AnimatorLayerBlending.Additive ? _prop[pi] + (v - _propDefault[pi]) * w : MathX.LerpUnclamped(_prop[pi], v, w);
        }
    }

    // ---- Root motion ----

    /// <summary>Degrees of turn about Y of a rotation (0 along +Z, 90 along +X).</summary>
    private static float Yaw(Vector4 q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, new Quaternion(q.X, q.Y, q.Z, q.W));
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    private static Quaternion YawRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);

    /// <summary>The root bone keeps its start position across the ground and its start heading; the
    /// travel and turn become root motion.</summary>
    private static void InPlace(BoneCurve curve, ref Vector3 pos, ref Vector4 rot)
    {
        if (curve.PositionCurve is { } pc)
        {
            var start = pc.First;
            // Height stays animated, so bobbing and crouching remain in the pose while X and Z are
            // pinned to the first key.
            pos = new Vector3(start.X, pos.Y, start.Z);
        }
        if (curve.RotationCurve is { } rc)
        {
            float turned = MathX.DeltaAngle(Yaw(rc.First), Yaw(rot));
            // Multiplying on the left turns about the parent's vertical axis, which keeps lean and
            // pitch. With a start heading of 10 and a current one of 40, the pose is turned back
            // by 30.
            var q = Quaternion.Normalize(YawRotation(-turned) * new Quaternion(rot.X, rot.Y, rot.Z, rot.W));
            rot = new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }

    private void AddRootMotion(BoneCurve curve, AnimationClip clip, float prev, float now, float w)
    {
        // Time that stands still or runs backwards yields no root motion.
        if (now <= prev) return;
        Vector3 d;
        float yaw;
        float len = clip.Length;
        if (!clip.Loop)
        {
            (d, yaw) = Segment(curve, MathX.Clamp01(prev) * len, MathX.Clamp01(now) * len);
        }
        else
        {
            // From 0.8 to 2.3 the path is 0.8 to 1, one whole loop, then 0 to 0.3. Subtracting the
            // end samples directly would lose the jump back at each loop seam.
            float ka = MathF.Floor(prev), kb = MathF.Floor(now);
            if (ka == kb)
                (d, yaw) = Segment(curve, (prev - ka) * len, (now - kb) * len);
            else
            {
                (d, yaw) = Segment(curve, (prev - ka) * len, len);
                // At most four whole loops are added, which bounds the work after a very long
                // step; travel beyond them is left out.
                int loops = (int)MathF.Min(kb - ka - 1f, 4f);
                for (int i = 0; i < loops; i++) Compose(ref d, ref yaw, Segment(curve, 0f, len));
                Compose(ref d, ref yaw, Segment(curve, 0f, (now - kb) * len));
            }
        }
        _rmPos += d * w;
        _rmYaw += yaw * w;
    }

    private static void Compose(ref Vector3 d, ref float yaw, (Vector3 D, float Yaw) next)
    {
        // The next piece is measured from its own starting heading, so it is first turned by the
        // turn so far: after 90 degrees, a step along +Z becomes one along +X.
        d += Vector3.Transform(next.D, YawRotation(yaw));
        yaw += next.Yaw;
    }

    /// <summary>Travel across the ground (in the heading the clip had at <paramref name="t0"/> relative to
    /// its start) and turn in degrees between two clip times.</summary>
    private static (Vector3, float) Segment(BoneCurve curve, float t0, float t1)
    {
        float yawStart = 0f, yaw0 = 0f, yaw1 = 0f;
        if (curve.RotationCurve is { } rc)
        {
            yawStart = Yaw(rc.First);
            yaw0 = Yaw(rc.Sample(t0));
            yaw1 = Yaw(rc.Sample(t1));
        }
        var d = Vector3.Zero;
        if (curve.PositionCurve is { } pc)
        {
            var p = KeyCurve.ToVector3(pc.Sample(t1) - pc.Sample(t0));
            p.Y = 0f;
            // Undoes the heading reached by t0, making the travel relative to where the character
            // faces. If the clip has turned 90 degrees and moves along +X, the result is +Z,
            // straight ahead.
            d = Vector3.Transform(p, YawRotation(-MathX.DeltaAngle(yawStart, yaw0)));
        }
        // DeltaAngle takes the short way round, so going from 170 to -170 counts as a turn of 20.
        return (d, MathX.DeltaAngle(yaw0, yaw1));
    }

    private void MoveRoot()
    {
        var t = Transform;
        // Both deltas are set before the ApplyRootMotion test, so they can be read even when the
        // animator does not move the object.
        DeltaPosition = t.TransformVector(_rmPos);
        DeltaRotation = YawRotation(_rmYaw);
        if (!ApplyRootMotion) return;
        var b = _binding!;
        // Searching the components by reflection is costly, so the list of receivers is rebuilt
        // only when the component count changes.
        if (b.ComponentCountSeen != GameObject.ComponentCount)
        {
            b.ComponentCountSeen = GameObject.ComponentCount;
            b.MoveReceivers.Clear();
            foreach (var c in GameObject.GetComponents<Component>())
                if (c is not Animator && MethodCache.Has(c.GetType(), "OnAnimatorMove")) b.MoveReceivers.Add(c);
        }
        if (b.MoveReceivers.Count > 0)
        {
            // A component that takes root motion itself (through a body, an agent) gets it instead.
            foreach (var c in b.MoveReceivers)
                if (c.IsActiveAndEnabled) MethodCache.TryInvoke(c, "OnAnimatorMove", null);
            // Having any receiver, even a disabled one, stops the animator from moving the
            // transform itself.
            return;
        }
        if (_rmPos != Vector3.Zero) t.Position += DeltaPosition;
        // On the left, the turn is about the world's vertical axis, whatever the object's tilt.
        if (_rmYaw != 0f) t.Rotation = Quaternion.Normalize(DeltaRotation * t.Rotation);
    }
}
