using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Engine;

// The state the step's loops over every body read, kept in one array in body order. A crowd is over a
// thousand bone bodies, each pushed before the step and pulled after it: walking this array reads one
// small entry, the bone's transforms and the Jitter2 body's data, where walking the bodies read each
// Rigidbody, its object for the transform, and Jitter2's body object for its data as well.
public sealed partial class PhysicsSystem
{
    [Flags]
    private enum BodyFlags : byte
    {
        None = 0,
        Kinematic = 1,
        /// <summary>Kinematic: the target has not moved since the body landed on it (nothing to write).</summary>
        Settled = 2,
        /// <summary>Kinematic, moved by MovePosition/MoveRotation this step: the transform follows the body.</summary>
        WriteBack = 4,
        /// <summary>MovePosition or MoveRotation left a pose for the next step.</summary>
        Pending = 8,
    }

    private struct BodyState
    {
        public Rigidbody Owner;
        public Transform Transform;
        public RigidBody? Body;
        public JHandle<RigidBodyData> Data;

        /// <summary>Transform pose read back after the body last wrote it (teleport detection).</summary>
        public Vector3 SyncedPos;
        public Quaternion SyncedRot;
        public BodyFlags Flags;
    }

    private BodyState[] _slots = new BodyState[16];
    private int _bodyCount;

    private bool HasSlot(Rigidbody rb) => rb.Slot >= 0 && rb.Slot < _bodyCount && ReferenceEquals(_slots[rb.Slot].Owner, rb);

    private void AddSlot(Rigidbody rb)
    {
        if (HasSlot(rb)) return;
        if (_bodyCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        rb.Slot = _bodyCount;
        _slots[_bodyCount++] = new BodyState
        {
            Owner = rb,
            Transform = rb.Transform,
            SyncedPos = new Vector3(float.NaN),
            Flags = (rb.IsKinematic ? BodyFlags.Kinematic : BodyFlags.None) |
                    (rb.PendingPosition is not null || rb.PendingRotation is not null ? BodyFlags.Pending : BodyFlags.None),
        };
    }

    /// <summary>Takes the body out of the array; the ones after it move up, in order.</summary>
    private void RemoveSlot(Rigidbody rb)
    {
        if (!HasSlot(rb))
        {
            rb.Slot = -1;
            return;
        }
        int at = rb.Slot;
        Array.Copy(_slots, at + 1, _slots, at, _bodyCount - at - 1);
        _bodyCount--;
        _slots[_bodyCount] = default;
        for (int i = at; i < _bodyCount; i++) _slots[i].Owner.Slot = i;
        rb.Slot = -1;
    }

    /// <summary>The body's Jitter2 body was made (or it is gone): the array holds it and its data.</summary>
    private void SetSlotBody(Rigidbody rb)
    {
        if (!HasSlot(rb)) return;
        ref var s = ref _slots[rb.Slot];
        s.Body = rb.Body;
        s.Data = rb.Body?.Handle ?? JHandle<RigidBodyData>.Zero;
    }

    internal void KindChanged(Rigidbody rb)
    {
        if (!HasSlot(rb)) return;
        ref var s = ref _slots[rb.Slot];
        if (rb.IsKinematic) s.Flags |= BodyFlags.Kinematic;
        else s.Flags &= ~BodyFlags.Kinematic;
    }

    internal void MovePending(Rigidbody rb)
    {
        if (HasSlot(rb)) _slots[rb.Slot].Flags |= BodyFlags.Pending;
    }

    private static void ClearPending(ref BodyState s)
    {
        if ((s.Flags & BodyFlags.Pending) == 0) return;
        s.Owner.PendingPosition = null;
        s.Owner.PendingRotation = null;
        s.Flags &= ~BodyFlags.Pending;
    }

    /// <summary>What the step keeps of a body (tests): where it is in the array, its pose as last synced, and
    /// whether it is kinematic, settled on its target or has a MovePosition/MoveRotation waiting.</summary>
    internal (int Slot, Vector3 SyncedPos, Quaternion SyncedRot, bool Kinematic, bool Settled, bool Pending)? BodyStateOf(Rigidbody rb)
    {
        if (!HasSlot(rb)) return null;
        ref var s = ref _slots[rb.Slot];
        return (rb.Slot, s.SyncedPos, s.SyncedRot, (s.Flags & BodyFlags.Kinematic) != 0, (s.Flags & BodyFlags.Settled) != 0,
            (s.Flags & BodyFlags.Pending) != 0);
    }

    /// <summary>Whether the array is the registered bodies, in order, each with its own transform and body (tests).</summary>
    internal bool BodyStateConsistent(IReadOnlyList<Rigidbody> expected)
    {
        if (expected.Count != _bodyCount) return false;
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var s = ref _slots[i];
            var rb = expected[i];
            if (!ReferenceEquals(s.Owner, rb) || rb.Slot != i || !ReferenceEquals(s.Transform, rb.Transform) || !ReferenceEquals(s.Body, rb.Body)) return false;
            if (rb.Body is not null && s.Data != rb.Body.Handle) return false;
            if (((s.Flags & BodyFlags.Kinematic) != 0) != rb.IsKinematic) return false;
            if (((s.Flags & BodyFlags.Pending) != 0) != (rb.PendingPosition is not null || rb.PendingRotation is not null)) return false;
        }
        for (int i = _bodyCount; i < _slots.Length; i++)
            if (_slots[i].Owner is not null) return false;
        return true;
    }
}
