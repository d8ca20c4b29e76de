namespace Crowbot.Platform.Navigation;

/// <summary>
/// Binary min-heap of grid cells keyed by estimated total cost. Entries are never updated in place: a cell
/// whose cost improves is pushed again and the stale entry is skipped when popped, which is cheaper than
/// keeping a position index per cell. The arrays grow during warm-up and are then reused.
/// </summary>
internal sealed class NavNodeHeap
{
    private int[] _nodes;
    private float[] _keys;
    private int _count;

    public NavNodeHeap(int capacity)
    {
        capacity = Math.Max(16, capacity);
        _nodes = new int[capacity];
        _keys = new float[capacity];
    }

    public int Count => _count;

    public int Capacity => _nodes.Length;

    public void Clear() => _count = 0;

    public void Push(int node, float key)
    {
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _nodes[i] = _nodes[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _nodes[i] = node;
        _keys[i] = key;
    }

    public int Pop()
    {
        int top = _nodes[0];
        int last = --_count;
        if (last > 0)
        {
            int node = _nodes[last];
            float key = _keys[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= key) break;
                _nodes[i] = _nodes[child];
                _keys[i] = _keys[child];
                i = child;
            }
            _nodes[i] = node;
            _keys[i] = key;
        }
        return top;
    }
}
