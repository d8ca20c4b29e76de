namespace Crowbot.Platform.Navigation;

/// <summary>
/// Binary min-heap of grid cells keyed by estimated total cost. Entries are never updated in place: a cell
/// whose cost improves is pushed again and the stale entry is skipped when popped, which is cheaper than
/// keeping a position index per cell. Key and cell sit side by side so a sift touches one cache line per
/// level. The array grows during warm-up and is then reused.
/// </summary>
internal sealed class NavNodeHeap
{
    private struct Entry
    {
        public float key;
        public int node;
    }

    private Entry[] _items;
    private int _count;

    public NavNodeHeap(int capacity) => _items = new Entry[Math.Max(16, capacity)];

    public int Count => _count;

    public int Capacity => _items.Length;

    public void Clear() => _count = 0;

    public void Push(int node, float key)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        Entry[] items = _items;
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (items[parent].key <= key) break;
            items[i] = items[parent];
            i = parent;
        }
        items[i].key = key;
        items[i].node = node;
    }

    public int Pop()
    {
        Entry[] items = _items;
        int top = items[0].node;
        int last = --_count;
        if (last > 0)
        {
            Entry moving = items[last];
            int i = 0;
            int half = last >> 1;
            while (i < half)
            {
                int child = 2 * i + 1;
                if (child + 1 < last && items[child + 1].key < items[child].key) child++;
                if (items[child].key >= moving.key) break;
                items[i] = items[child];
                i = child;
            }
            items[i] = moving;
        }
        return top;
    }
}
