using System.Numerics;

namespace Engine;

public sealed partial class Animator
{
    private struct IkGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private readonly IkGoal[] _goals = new IkGoal[4];
    private Vector3 _lookAt;
    private float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes, _lookClamp = 0.5f;

    // Bones the look-at turns that no clip drives (often neck and head) keep what the last frame left them,
    // so each frame's turn would add to the last one and the head would spin away. Their rest poses are
    // kept at first use and put back before every IK pass, as the pose evaluation does for driven bones;
    // a bone something else has moved since (a ragdoll, a script) is left to it.
    private readonly Dictionary<Transform, IkRest> _ikRest = new(ReferenceEqualityComparer.Instance);

    // The look-at keeps at most this many rests (three spine bones, the neck, the head and the eyes). They are
    // made with the skeleton's binding, so a character's first look in the middle of a fight makes nothing.
    private const int LookRests = 8;
    private readonly Stack<IkRest> _spareRests = new();

    private sealed class IkRest
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 LeftPosition;
        public Quaternion LeftRotation;

        public IkRest Set(Vector3 position, Quaternion rotation)
        {
            Position = LeftPosition = position;
            Rotation = LeftRotation = rotation;
            return this;
        }
    }

    /// <summary>Room for the look-at's rests of a skeleton that has a head, made when it is bound.</summary>
    private void PrepareLookRests()
    {
        if (GetBoneTransform(HumanBodyBones.Head) is null || _spareRests.Count > 0 || _ikRest.Count > 0) return;
        _ikRest.EnsureCapacity(LookRests);
        for (int i = 0; i < LookRests; i++) _spareRests.Push(new IkRest());
    }

    /// <summary>The humanoid bone on this skeleton (see <see cref="HumanoidMap"/>), or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        var b = _binding;
        if (b is null)
        {
            return HumanoidMap.FindBone(Transform, HumanoidMap.NameOf(bone));
        }
        int i = (int)bone;
        if (!b.HumanResolved[i])
        {
            b.HumanResolved[i] = true;
            b.Human[i] = HumanoidMap.FindBone(Transform, HumanoidMap.NameOf(bone));
        }
        var t = b.Human[i];
        return t ? t : null;
    }

    // Goals are set inside OnAnimatorIK and hold for that evaluation only.

    /// <summary>World position the limb's end reaches for, by <see cref="SetIKPositionWeight"/>.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _goals[(int)goal].Position = worldPosition;

    /// <summary>World rotation of the hand or foot, relative to its bind orientation.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _goals[(int)goal].Rotation = worldRotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Weight(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Weight(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    public void SetLookAtPosition(Vector3 worldPosition) => _lookAt = worldPosition;

    /// <summary>Overall weight; the share turned by the spine (<paramref name="bodyWeight"/>), by neck and head
    /// (<paramref name="headWeight"/>) and by the eyes; <paramref name="clampWeight"/> limits the turn:
    /// 0 free, 0.5 up to 90°, 1 none.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Weight(weight);
        _lookBody = MathX.Clamp01(bodyWeight);
        _lookHead = MathX.Clamp01(headWeight);
        _lookEyes = MathX.Clamp01(eyesWeight);
        _lookClamp = MathX.Clamp01(clampWeight);
    }

    private void RunIk()
    {
        var layers = _controller!.Layers;
        RestoreIkRest();
        bool any = false;
        for (int l = 0; l < layers.Count; l++)
        {
            if (!layers[l].IkPass) continue;
            any = true;
            var go = GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c is global::Engine.Transform || !c.IsActiveAndEnabled) continue;
                try
                {
                    c.InvokeOnAnimatorIK(l);
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e, c);
                }
            }
            SolveIk();
        }
        NoteIkLeft();
        if (!any) return;
        for (int i = 0; i < _goals.Length; i++)
        {
            _goals[i].PositionWeight = 0f;
            _goals[i].RotationWeight = 0f;
        }
        _lookWeight = 0f;
    }

    /// <summary>Look-at first (it moves the shoulders), then the four limbs.</summary>
    internal void SolveIk()
    {
        // A goal that is not a number (a target computed from a zero direction, say) would spread NaN
        // through the whole skeleton and into the physics bodies of its bones: such a goal is skipped.
        if (_lookWeight > 0f)
        {
            if (Finite(_lookAt)) SolveLookAt();
            else WarnNotFinite("look-at target");
        }
        // Straight limbs bend knees forward and elbows back and down.
        var forward = Transform.Forward;
        var elbows = -forward - Transform.Up;
        SolveLimb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, forward);
        SolveLimb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, forward);
        SolveLimb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, elbows);
        SolveLimb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, elbows);
    }

    private void SolveLimb(AvatarIKGoal goal, HumanBodyBones upperBone, HumanBodyBones midBone, HumanBodyBones endBone, Vector3 bendHint)
    {
        ref var g = ref _goals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var upper = GetBoneTransform(upperBone);
        var mid = GetBoneTransform(midBone);
        var end = GetBoneTransform(endBone);
        if (upper is null || mid is null || end is null) return;
        if (!Finite(g.Position) || !float.IsFinite(g.Rotation.X + g.Rotation.Y + g.Rotation.Z + g.Rotation.W))
        {
            // Named only when it is said: a goal that stays not a number would make its text every frame.
            if (!_warnedNotFinite) WarnNotFinite(goal + " goal");
            return;
        }
        if (g.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
            TwoBoneIk.Solve(upper, mid, end, target, bendHint);
        }
        if (g.RotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(g.Rotation), g.RotationWeight);
    }

    private bool _warnedNotFinite;

    /// <summary>A weight in 0..1; not a number counts as 0.</summary>
    private static float Weight(float w) => float.IsNaN(w) ? 0f : MathX.Clamp01(w);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void WarnNotFinite(string what)
    {
        if (_warnedNotFinite) return;
        _warnedNotFinite = true;
        Engine.Log.Warn($"Animator on '{GameObject.Name}': the {what} is not a number; it is skipped");
    }

    private void RestoreIkRest()
    {
        foreach (var (t, rest) in _ikRest)
        {
            if (!t || t.LocalPosition != rest.LeftPosition || t.LocalRotation != rest.LeftRotation) continue;
            t.LocalPosition = rest.Position;
            t.LocalRotation = rest.Rotation;
        }
    }

    private void NoteIkLeft()
    {
        foreach (var (t, rest) in _ikRest)
        {
            if (!t) continue;
            rest.LeftPosition = t.LocalPosition;
            rest.LeftRotation = t.LocalRotation;
        }
    }

    /// <summary>Records the rest pose of a bone the look-at turns, unless the clips drive it.</summary>
    private void KeepRest(Transform? bone)
    {
        if (bone is null || _bindPoses.ContainsKey(bone) || _ikRest.ContainsKey(bone)) return;
        var rest = _spareRests.TryPop(out var spare) ? spare : new IkRest();
        _ikRest[bone] = rest.Set(bone.LocalPosition, bone.LocalRotation);
    }

    private void SolveLookAt()
    {
        var head = GetBoneTransform(HumanBodyBones.Head);
        if (head is null) return;
        for (var s = HumanBodyBones.Spine; s <= HumanBodyBones.UpperChest; s++) KeepRest(GetBoneTransform(s));
        KeepRest(GetBoneTransform(HumanBodyBones.Neck));
        KeepRest(head);
        for (var e = HumanBodyBones.LeftEye; e <= HumanBodyBones.RightEye; e++) KeepRest(GetBoneTransform(e));
        // The head's forward in its own space, from the bind pose (the character's +Z). The clamp limits the
        // whole turn from the animated pose, so every step below aims along one clamped direction.
        var lookAxis = LocalLookAxis(head);
        var facing = Vector3.Transform(lookAxis, head.Rotation);
        var full = TwoBoneIk.Clamp(TwoBoneIk.FromTo(facing, _lookAt - head.Position), 180f * (1f - _lookClamp));
        var aim = Vector3.Transform(facing, full);
        float body = _lookWeight * _lookBody;
        if (body > 0f)
        {
            int count = 0;
            for (var s = HumanBodyBones.Spine; s <= HumanBodyBones.UpperChest; s++)
                if (GetBoneTransform(s) is not null) count++;
            var share = Quaternion.Slerp(Quaternion.Identity, full, body / MathF.Max(count, 1));
            for (var s = HumanBodyBones.Spine; s <= HumanBodyBones.UpperChest; s++)
                if (GetBoneTransform(s) is { } bone)
                    bone.Rotation = Quaternion.Normalize(share * bone.Rotation);
        }
        float headW = _lookWeight * _lookHead;
        if (headW > 0f)
        {
            // Neck half, then the head the rest, so a full head weight ends facing along the aim.
            var neck = GetBoneTransform(HumanBodyBones.Neck);
            float done = 0f;
            if (neck is not null)
            {
                var q = TwoBoneIk.FromTo(Vector3.Transform(lookAxis, head.Rotation), aim);
                neck.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, q, headW * 0.5f) * neck.Rotation);
                done = headW * 0.5f;
            }
            var rest = TwoBoneIk.FromTo(Vector3.Transform(lookAxis, head.Rotation), aim);
            float f = done >= 1f ? 1f : (headW - done) / (1f - done);
            head.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, rest, MathX.Clamp01(f)) * head.Rotation);
        }
        float eyes = _lookWeight * _lookEyes;
        if (eyes > 0f)
        {
            for (var e = HumanBodyBones.LeftEye; e <= HumanBodyBones.RightEye; e++)
            {
                if (GetBoneTransform(e) is not { } eye) continue;
                var q = TwoBoneIk.FromTo(Vector3.Transform(LocalLookAxis(eye), eye.Rotation), aim);
                eye.Rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, q, eyes) * eye.Rotation);
            }
        }
    }

    private Vector3 LocalLookAxis(Transform bone)
    {
        // Bind world rotation of the bone relative to this object: the product of bind local rotations up the chain.
        var q = Quaternion.Identity;
        for (var t = bone; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
            q = (_bindPoses.TryGetValue(t, out var pose) ? pose.Item2 : t.LocalRotation) * q;
        return Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(q));
    }
}
