/*
 * Serves as the open list of the path search, which pushes a region again when it finds a cheaper
 * way, so one item may be held several times and the caller skips repeats.
 */
namespace Engine;

/// <summary>A binary min-heap of region indices by cost, reused across queries (no allocation once grown).</summary>
internal sealed class NavHeap
{
    /// <summary>
    /// Slot i here pairs with slot i of _keys; slots from _count on hold stale data.
    /// </summary>
    private int[] _items = new int[64];
    private float[] _keys = new float[64];
    private int _count;

    public void Clear() => _count = 0;

    public void Push(int item, float key)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        int i = _count++;
        // Costlier parents slide down into the hole, so the new entry is written once; slot 5 has
        // parent (5 - 1) >> 1 = 2.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _items[i] = _items[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _items[i] = item;
        _keys[i] = key;
    }

    public bool TryPop(out int item)
    {
        if (_count == 0)
        {
            item = -1;
            return false;
        }
        item = _items[0];
        int last = --_count;
        if (last == 0) return true;
        // The last entry refills the root by sinking below cheaper children; with last = 2, only
        // slot 1 is still a child.
        int moved = _items[last];
        float key = _keys[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= key) break;
            _items[i] = _items[child];
            _keys[i] = _keys[child];
            i = child;
        }
        _items[i] = moved;
        _keys[i] = key;
        return true;
    }
}
