using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// A ribbon of smoke behind a moving object, drawn with the <see cref="LineRenderer"/> on the same object: the
/// object's recent positions, one every <see cref="SpacingMetres"/>, newest first. The points live in a fixed
/// ring, so a trail that flies for minutes allocates nothing; a pooled rocket starts a fresh trail each launch.
/// </summary>
public class SmokeTrail : Behaviour
{
    /// <summary>Points kept, and the distance between them.</summary>
    public int Points = 24;
    public float SpacingMetres = 0.8f;

    [NonSerialized] private LineRenderer? _line;
    [NonSerialized] private Vector3[] _ring = Array.Empty<Vector3>();
    [NonSerialized] private int _head;
    [NonSerialized] private int _filled;

    /// <summary>Points currently in the trail.</summary>
    public int length => _filled;

    protected override void Awake()
    {
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.useWorldSpace = true;
    }

    protected override void OnEnable()
    {
        int n = Math.Max(2, Points);
        if (_ring.Length != n) _ring = new Vector3[n];
        _head = 0;
        _filled = 0;
        Record(transform.position);
        Draw(transform.position);
    }

    protected override void LateUpdate()
    {
        Vector3 p = transform.position;
        Vector3 last = _ring[_head];
        if (Vector3.DistanceSquared(p, last) >= SpacingMetres * SpacingMetres) Record(p);
        Draw(p);
    }

    private void Record(Vector3 p)
    {
        if (_filled > 0) _head = (_head + 1) % _ring.Length;
        _ring[_head] = p;
        if (_filled < _ring.Length) _filled++;
    }

    private void Draw(Vector3 tip)
    {
        LineRenderer line = _line!;
        // The line always has the ring's size; points not yet recorded sit on the oldest one.
        if (line.positionCount != _ring.Length) line.positionCount = _ring.Length;
        line.SetPosition(0, tip);
        int oldest = (_head - (_filled - 1) + _ring.Length) % _ring.Length;
        for (int i = 1; i < _ring.Length; i++)
        {
            int k = i <= _filled ? (_head - i + 1 + _ring.Length) % _ring.Length : oldest;
            line.SetPosition(i, _ring[k]);
        }
    }
}
