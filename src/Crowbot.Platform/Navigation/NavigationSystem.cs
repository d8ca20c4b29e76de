using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// The navigation state of one world: the baked grid of the running scene and the enabled agents, with a
/// spatial hash of the agents so each can find the ones it touches without looking at all of them.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    private const int BucketCount = 4096;
    private const int BucketMask = BucketCount - 1;

    private readonly List<NavMeshAgent> _agents = new();
    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[64];
    private Vector3[] _positions = new Vector3[64];
    private int[] _hashX = new int[64];
    private int[] _hashZ = new int[64];
    private float _hashCell = 1f;
    private bool _hashDirty = true;

    public NavMeshData? data { get; set; }

    public int agentCount => _agents.Count;

    internal NavMeshAgent GetAgent(int index) => _agents[index];

    protected internal override void BeginFrame() => _hashDirty = true;

    protected internal override void OnSceneUnloading()
    {
        data = null;
        for (int i = 0; i < _agents.Count; i++) _agents[i].systemIndex = -1;
        _agents.Clear();
        _hashDirty = true;
    }

    public void Register(NavMeshAgent agent, Vector3 position)
    {
        if (agent.systemIndex >= 0) return;
        agent.systemIndex = _agents.Count;
        _agents.Add(agent);
        if (_positions.Length < _agents.Count)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _hashX, _hashX.Length * 2);
            Array.Resize(ref _hashZ, _hashZ.Length * 2);
        }
        _positions[agent.systemIndex] = position;
        _hashDirty = true;
    }

    public void Unregister(NavMeshAgent agent)
    {
        int i = agent.systemIndex;
        if (i < 0 || i >= _agents.Count || _agents[i] != agent) return;
        int last = _agents.Count - 1;
        if (i != last)
        {
            NavMeshAgent moved = _agents[last];
            _agents[i] = moved;
            _positions[i] = _positions[last];
            moved.systemIndex = i;
        }
        _agents.RemoveAt(last);
        agent.systemIndex = -1;
        _hashDirty = true;
    }

    /// <summary>Records where an agent now stands; the hash itself is rebuilt once per frame.</summary>
    public void SetPosition(NavMeshAgent agent, Vector3 position)
    {
        int i = agent.systemIndex;
        if (i >= 0 && i < _agents.Count && _agents[i] == agent) _positions[i] = position;
    }

    /// <summary>
    /// The push that moves <paramref name="self"/> out of the agents it overlaps, half the overlap each (the
    /// other half is the neighbour's own push). <paramref name="blockedByArrived"/> is set when it touches an
    /// agent that already reached (nearly) the same destination: a crowd at a point grows outwards rather than
    /// everyone pressing into its centre.
    /// </summary>
    public Vector3 Separation(NavMeshAgent self, Vector3 position, out bool blockedByArrived)
    {
        blockedByArrived = false;
        if (_agents.Count < 2) return Vector3.Zero;
        if (_hashDirty) RebuildHash();
        // Neighbours may have moved since the hash was built this frame: look a little wider.
        float reach = self.radius + _maxRadius + 0.5f;
        int x0 = Cell(position.X - reach), x1 = Cell(position.X + reach);
        int z0 = Cell(position.Z - reach), z1 = Cell(position.Z + reach);
        Vector3 push = Vector3.Zero;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int j = _heads[Bucket(cx, cz)]; j >= 0; j = _next[j])
                {
                    NavMeshAgent other = _agents[j];
                    if (other == self) continue;
                    Vector3 op = _positions[j];
                    if (_hashX[j] != cx || _hashZ[j] != cz) continue; // another cell sharing the bucket
                    float dx = position.X - op.X, dz = position.Z - op.Z;
                    float minDist = self.radius + other.radius;
                    if (MathF.Abs(position.Y - op.Y) > minDist * 2f) continue;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= minDist * minDist) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Exactly on top of each other: split along a direction both agents derive from their
                        // order, so they go opposite ways.
                        float angle = (self.systemIndex < other.systemIndex ? 0f : MathF.PI) + self.systemIndex * 2.39996f;
                        dx = MathF.Sin(angle);
                        dz = MathF.Cos(angle);
                        d = 1f;
                    }
                    float overlap = minDist - MathF.Sqrt(d2);
                    push.X += dx / d * overlap * 0.5f;
                    push.Z += dz / d * overlap * 0.5f;
                    if (other.HasArrived && Vector2.DistanceSquared(new Vector2(self.destination.X, self.destination.Z),
                            new Vector2(other.destination.X, other.destination.Z)) < minDist * minDist * 4f)
                        blockedByArrived = true;
                }
            }
        }
        return push;
    }

    private float _maxRadius;

    private void RebuildHash()
    {
        _hashDirty = false;
        Array.Fill(_heads, -1);
        float maxRadius = 0.1f;
        for (int i = 0; i < _agents.Count; i++) maxRadius = MathF.Max(maxRadius, _agents[i].radius);
        _maxRadius = maxRadius;
        _hashCell = MathF.Max(0.5f, maxRadius * 2f);
        for (int i = 0; i < _agents.Count; i++)
        {
            int cx = Cell(_positions[i].X), cz = Cell(_positions[i].Z);
            _hashX[i] = cx;
            _hashZ[i] = cz;
            int b = Bucket(cx, cz);
            _next[i] = _heads[b];
            _heads[b] = i;
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _hashCell);

    private static int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & BucketMask;
}
