using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// The colliders in the world, listed by their object's layer, so that a query limited to a few layers can walk
/// those colliders instead of every shape the broad phase finds in its box (a wide sphere over the city otherwise
/// visits every building). A collider is listed while it is in the world; a layer change moves it at once.
/// </summary>
internal sealed class LayerIndex
{
    private readonly List<Collider>[] _byLayer = new List<Collider>[32];

    public LayerIndex()
    {
        for (int i = 0; i < _byLayer.Length; i++) _byLayer[i] = new List<Collider>();
    }

    /// <summary>Colliders listed, over all layers.</summary>
    public int Count { get; private set; }

    public List<Collider> Layer(int layer) => _byLayer[layer];

    /// <summary>How many colliders the layers of <paramref name="mask"/> hold.</summary>
    public int CountIn(int mask)
    {
        int n = 0;
        uint bits = (uint)mask;
        for (int layer = 0; bits != 0; layer++, bits >>= 1)
            if ((bits & 1u) != 0) n += _byLayer[layer].Count;
        return n;
    }

    public void Add(Collider c)
    {
        if (c.indexedLayer >= 0) return;
        int layer = c.gameObject.layer;
        List<Collider> list = _byLayer[layer];
        c.indexedLayer = layer;
        c.indexSlot = list.Count;
        list.Add(c);
        Count++;
    }

    public void Remove(Collider c)
    {
        int layer = c.indexedLayer;
        if (layer < 0) return;
        List<Collider> list = _byLayer[layer];
        int slot = c.indexSlot;
        int last = list.Count - 1;
        // Swap with the last so removal does not shift the list.
        Collider moved = list[last];
        list[slot] = moved;
        moved.indexSlot = slot;
        list.RemoveAt(last);
        c.indexedLayer = -1;
        c.indexSlot = -1;
        Count--;
    }

    /// <summary>Lists the collider under its object's current layer.</summary>
    public void Relist(Collider c)
    {
        if (c.indexedLayer < 0 || c.indexedLayer == c.gameObject.layer) return;
        Remove(c);
        Add(c);
    }

    public void Clear()
    {
        foreach (List<Collider> list in _byLayer)
        {
            foreach (Collider c in list)
            {
                c.indexedLayer = -1;
                c.indexSlot = -1;
            }
            list.Clear();
        }
        Count = 0;
    }
}
