using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Camera-facing particles: a steady emission rate and timed bursts per cycle, random lifetime, speed
/// and size in ranges, gravity, drag, size and colour over each particle's life. Particles live in a
/// pool sized by <see cref="maxParticles"/>, allocated once, so playing an effect again allocates
/// nothing. The first material slot gives texture, colour and blending (additive for fire).
/// With <see cref="playOnAwake"/> the system restarts every time its object becomes active.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public Color startColor = Color.white;

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float gravityModifier;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;

    public int maxParticles = 1000;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;
    public float shapeAngle = 25f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Size factor over normalised age (0 at birth, 1 at death); null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Colour factor over normalised age; null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Run on real time, so the effect goes on while the game is paused.</summary>
    public bool useUnscaledTime;

    [NonSerialized] private Particle[] _pool = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private uint _rng = NextSeed();
    [NonSerialized] private Bounds _bounds;
    [NonSerialized] private int _version;

    // Each world seeds its particle systems from its own counter, so a world's effects replay the same whatever
    // else runs in the process.
    private sealed class SeedCounter
    {
        public uint value = 0x9E3779B9u;
    }

    private static readonly WorldLocal<SeedCounter> Seeds = new(static () => new SeedCounter());

    internal override RendererKind Kind => RendererKind.Particles;

    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    public void Play(bool withChildren = true)
    {
        EnsurePool();
        if (!_playing || !_emitting)
        {
            if (!_playing) _count = 0;
            _time = 0f;
            _emitDebt = 0f;
            _nextBurst = 0;
        }
        _playing = true;
        _emitting = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; particles already out live their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) Clear(false);
        if (_count == 0) _playing = false;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        _version++;
        if (!_emitting) _playing = false;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++) Spawn();
        if (_count > 0) _playing = true;
    }

    // Reused so that playing an effect with sub-effects allocates nothing; the callbacks never nest.
    [ThreadStatic] private static List<ParticleSystem>? _children;

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (_gameObject is null) return;
        List<ParticleSystem> children = _children ??= new List<ParticleSystem>();
        children.Clear();
        _gameObject.GetComponentsInChildren(false, children);
        for (int i = 0; i < children.Count; i++)
            if (!ReferenceEquals(children[i], this)) action(children[i]);
        children.Clear();
    }

    private void EnsurePool()
    {
        int cap = Math.Max(1, maxParticles);
        if (_pool.Length != cap)
        {
            var grown = new Particle[cap];
            int keep = Math.Min(_count, cap);
            Array.Copy(_pool, grown, keep);
            _pool = grown;
            _count = keep;
        }
    }

    internal override void OnRendererActivated()
    {
        if (playOnAwake)
        {
            _playing = false;
            Play(false);
        }
    }

    internal override void OnRendererDeactivated()
    {
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    /// <summary>Advances the simulation; called by the render system once per frame after LateUpdate.</summary>
    internal void Simulate(float scaledDelta, float unscaledDelta)
    {
        if (!_playing) return;
        float dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f) return;
        EnsurePool();

        // Age and move what is alive; dead particles swap with the last one.
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * gravityModifier;
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }

        if (_emitting)
        {
            float before = _time;
            _time += dt;
            if (_time >= startDelay)
            {
                float activeBefore = MathF.Max(0f, before - startDelay);
                float active = _time - startDelay;
                EmitSpan(activeBefore, MathF.Min(active, duration), dt);
                if (active >= duration)
                {
                    if (loop)
                    {
                        _time -= duration;
                        _nextBurst = 0;
                        float overflow = _time - startDelay;
                        if (overflow > 0f) EmitSpan(0f, overflow, overflow);
                    }
                    else
                    {
                        _emitting = false;
                    }
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
        RecomputeBounds();
        _version++;
    }

    private void EmitSpan(float from, float to, float dt)
    {
        for (; _nextBurst < bursts.Length; _nextBurst++)
        {
            ParticleBurst b = bursts[_nextBurst];
            if (b.time > to) break;
            for (int k = 0; k < b.count; k++) Spawn();
        }
        if (rateOverTime > 0f)
        {
            _emitDebt += rateOverTime * MathF.Max(0f, MathF.Min(to - from, dt));
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _pool.Length) return;
        ref Particle p = ref _pool[_count++];
        Vector3 dir, pos;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            pos = dir * (shapeRadius * MathF.Cbrt(Next()));
        }
        else
        {
            float a = Next() * MathF.PI * 2f;
            float r = shapeRadius * MathF.Sqrt(Next());
            pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            float spread = Math.Clamp(shapeAngle, 0f, 90f) * MathF.PI / 180f * MathF.Sqrt(Next());
            float b = Next() * MathF.PI * 2f;
            dir = new Vector3(MathF.Cos(b) * MathF.Sin(spread), MathF.Sin(b) * MathF.Sin(spread), MathF.Cos(spread));
        }
        Vector3 velocity = dir * startSpeed.Pick(Next());
        if (simulationSpace == ParticleSimulationSpace.World && _gameObject is not null)
        {
            Transform t = transform;
            pos = t.TransformPoint(pos);
            velocity = t.TransformDirection(velocity);
        }
        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, startLifetime.Pick(Next()));
        p.Size = startSize.Pick(Next());
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // Effects keep their own random stream so that playing one never shifts the game's seeded sequence.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        SeedCounter counter = Seeds.Value;
        uint s = counter.value += 0x6D2B79F5u;
        return s == 0 ? 1u : s;
    }

    private void RecomputeBounds()
    {
        if (_count == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 lo = _pool[0].Position, hi = lo;
        float big = 0f;
        for (int i = 0; i < _count; i++)
        {
            lo = Vector3.Min(lo, _pool[i].Position);
            hi = Vector3.Max(hi, _pool[i].Position);
            big = MathF.Max(big, _pool[i].Size);
        }
        float grow = sizeOverLifetime is null ? 1f : MathF.Max(1f, MaxOfCurve(sizeOverLifetime));
        Vector3 pad = new(big * grow * 0.5f);
        _bounds = Bounds.FromMinMax(lo - pad, hi + pad);
    }

    private static float MaxOfCurve(AnimationCurve c)
    {
        float m = 0f;
        Keyframe[] k = c.keys;
        for (int i = 0; i < k.Length; i++) m = MathF.Max(m, k[i].value);
        return m;
    }

    internal override bool BoundsInWorldSpace => simulationSpace == ParticleSimulationSpace.World;

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        local = _bounds;
        sourceVersion = _version;
        return _count > 0;
    }

    internal ReadOnlySpan<Particle> Live => new(_pool, 0, _count);

    /// <summary>Size and colour of a particle at its current age (before the material colour).</summary>
    internal void Appearance(in Particle p, out float size, out Color color)
    {
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        size = p.Size * (sizeOverLifetime?.Evaluate(t) ?? 1f);
        color = colorOverLifetime is null ? startColor : startColor * colorOverLifetime.Evaluate(t);
    }

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
