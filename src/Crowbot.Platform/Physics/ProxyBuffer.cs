/*
 * Gathers proxies through Add, directly or via a Sink, for reading by index below Count until
 * Clear readies it for refilling.
 */
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Crowbot.Platform.Physics;

/// <summary>A growable, reusable list of broad-phase candidates, filled through <see cref="Sink"/> without allocating.</summary>
internal sealed class ProxyBuffer
{
    private IDynamicTreeProxy[] _items = new IDynamicTreeProxy[64];

    public int Count { get; private set; }

    public IDynamicTreeProxy this[int index] => _items[index];

    public void Clear()
    {
        // Nulls the used slots so the retained array doesn't keep old proxies alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(IDynamicTreeProxy proxy)
    {
        // The 65th item grows the array from 64 to 128; Clear keeps that size.
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = proxy;
    }

    public Sink AsSink() => new(this);

    internal readonly struct Sink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// A reference, so copies of this struct still fill the same buffer.
        /// </summary>
        private readonly ProxyBuffer _buffer;

        public Sink(ProxyBuffer buffer) => _buffer = buffer;

        public void Add(in IDynamicTreeProxy item) => _buffer.Add(item);
    }
}
