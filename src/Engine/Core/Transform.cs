using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its
/// children. World values are derived on demand from the parent chain. Left-handed, Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    [Authored] private Vector3 _localPosition;
    [Authored] private Quaternion _localRotation = Quaternion.Identity;
    [Authored] private Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    internal readonly List<Transform> ChildrenInternal = new();

    /// <summary>Bumped whenever this transform's local pose or parent changes.</summary>
    public int Version { get; private set; }

    /// <summary>Colliders registered at or below this transform. While above zero, every change of the
    /// local pose or parent is reported to <see cref="Watcher"/>, so the physics service syncs only what
    /// moved instead of walking every collider each step.</summary>
    internal int WatchedColliders;

    internal ITransformWatcher? Watcher;

    /// <summary>Set while the watcher holds this transform in its list of changes.</summary>
    internal bool WatchQueued;

    /// <summary>Set while the watcher holds this transform in its list of changes of scale or parent.</summary>
    internal bool WatchFullQueued;

    /// <summary>The physics service's sync pass that last walked this transform's subtree.</summary>
    internal int WatchWalkStamp;

    /// <summary>Whether a move of this transform alone displaces a collider in the world (one that is static,
    /// or placed inside a body above this transform), as the physics service worked it out for the
    /// bindings numbered <see cref="MoveMattersBindings"/>.</summary>
    internal bool MoveMatters;

    internal int MoveMattersBindings = -1;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildrenInternal.Count;
    public Transform GetChild(int index) => ChildrenInternal[index];
    public IReadOnlyList<Transform> Children => ChildrenInternal;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(poseOnly: false); } }

    /// <summary>Sets the local position and rotation as the two properties would, and tells the watchers once,
    /// or not at all when both are bit for bit what they were: an animated skeleton writes every bone every
    /// frame, and most bones only turn.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(normalized, _localRotation)) return;
        _localPosition = position;
        _localRotation = normalized;
        Touch();
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world position and rotation in one walk up the parents, equal to the last bit to what
    /// <see cref="Position"/> and <see cref="Rotation"/> give: the position is composed from here upwards, as
    /// <see cref="TransformPoint"/> does, and the rotation from the root down, over the parents met on the way.
    /// A deep bone read every step pays for its parents once instead of twice.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var p = _localPosition;
        var chain = new ParentChain();
        int n = 0;
        for (var t = _parent; t is not null; t = t._parent)
        {
            p = t._localPosition + Vector3.Transform(p * t._localScale, t._localRotation);
            if (n < ParentChain.Length) chain[n] = t;
            n++;
        }
        position = p;
        if (n == 0) rotation = _localRotation;
        else if (n > ParentChain.Length) rotation = Rotation;
        else
        {
            // chain[n - 1] is the root, whose rotation is taken as it is; each one below it is normalized.
            var r = chain[n - 1]!._localRotation;
            for (int i = n - 2; i >= 0; i--) r = Quaternion.Normalize(r * chain[i]!._localRotation);
            rotation = Quaternion.Normalize(r * _localRotation);
        }
    }

    /// <summary>The parents met on one walk up (deeper hierarchies fall back to <see cref="Rotation"/>).</summary>
    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct ParentChain
    {
        public const int Length = 24;
        private Transform? _first;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        var q = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(q.X, _localScale.X), SafeDiv(q.Y, _localScale.Y), SafeDiv(q.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => TransformPoint(local) - TransformPoint(Vector3.Zero);
    public Vector3 InverseTransformVector(Vector3 world) => InverseTransformPoint(world) - InverseTransformPoint(Vector3.Zero);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- Hierarchy ----

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
        {
            Log.Error($"Cannot parent {Name} under its own descendant {parent.Name}");
            return;
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var engine = GameObject.Engine;
        var formerScene = GameObject.Scene;
        ShiftWatchedColliders(-WatchedColliders);
        if (_parent is not null) _parent.ChildrenInternal.Remove(this);
        else formerScene?.RemoveRoot(GameObject);

        _parent = parent;
        ShiftWatchedColliders(WatchedColliders);
        if (parent is not null) parent.ChildrenInternal.Add(this);
        else (formerScene ?? engine.Scenes.ActiveScene).AddRootNoRefresh(GameObject);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        if (worldPositionStays)
        {
            Touch(poseOnly: false);
            OnParentChanged();
        }
        else
        {
            // Rect transforms keep their anchored values under the new parent: they re-lay out first.
            OnParentChanged();
            Touch(poseOnly: false);
        }
        Lifecycle.Refresh(GameObject);
    }

    /// <summary>Called after the parent changed; rect transforms re-lay out here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        child.ShiftWatchedColliders(child.WatchedColliders);
        ChildrenInternal.Add(child);
        child.OnParentChanged();
        if (child.WatchedColliders > 0) child.Watcher?.TransformChanged(child, poseOnly: false);
    }

    internal void DetachFromParentRaw()
    {
        ShiftWatchedColliders(-WatchedColliders);
        _parent?.ChildrenInternal.Remove(this);
        _parent = null;
    }

    /// <summary>Adds this subtree's watched colliders to (or, negative, takes them from) every ancestor.</summary>
    private void ShiftWatchedColliders(int delta)
    {
        if (delta == 0) return;
        for (var t = _parent; t is not null; t = t._parent)
        {
            t.WatchedColliders += delta;
            t.Watcher ??= Watcher;
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent.ChildrenInternal.IndexOf(this);
            return GameObject.Scene?.RootIndex(GameObject) ?? 0;
        }
        set
        {
            if (_parent is null)
            {
                GameObject.Scene?.SetRootIndex(GameObject, value);
                return;
            }
            var list = _parent.ChildrenInternal;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Touch(poseOnly: false);
            OnSiblingOrderChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by "a/b/c" among children, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.ChildrenInternal)
            {
                if (!c.Destroyed && c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by exact name, inactive ones included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildrenInternal)
        {
            if (c.GameObject.Name == name && !c.Destroyed) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The names from the root down to this object joined by "/".</summary>
    public string GetPath()
    {
        if (_parent is null) return Name;
        return _parent.GetPath() + "/" + Name;
    }

    public void DetachChildren()
    {
        foreach (var c in ChildrenInternal.ToArray()) c.SetParent(null);
    }

    private void Touch(bool poseOnly = true)
    {
        Version++;
        if (WatchedColliders > 0) Watcher?.TransformChanged(this, poseOnly);
        OnPoseChanged();
    }

    /// <summary>Called after this transform moved among its siblings (UI draw and layout order).</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Called after any change of the local pose.</summary>
    protected virtual void OnPoseChanged()
    {
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
