using System.Numerics;

namespace MoonLeap.Engine;

/// <summary>
/// A small particle effect simulated on the logic clock: bursts and continuous emission of sprites that
/// fly, shrink and fade. Particles live in world space (a moving emitter leaves a trail) in a fixed pool,
/// so a running effect allocates nothing. Effects on child objects are driven together by the
/// "withChildren" calls, as one effect.
/// </summary>
public sealed class ParticleEffect : Renderable
{
    public struct Particle
    {
        public Vector2 Position { get; set; }
        public Vector2 Velocity { get; set; }
        public float Age { get; set; }
        public float Life { get; set; }
        public float Size { get; set; }
        public float Spin { get; set; }
    }

    private Particle[] _pool = new Particle[64];
    private int _alive;
    private float _emitDebt;
    private bool _burstDone;
    private uint _rng = 0x9E3779B9u;

    public Sprite? sprite { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int burstCount { get; set; }

    public float lifetime { get; set; } = 0.6f;

    public float startSpeed { get; set; } = 1f;

    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and its spread either side.</summary>
    public float direction { get; set; } = 90f;

    public float spread { get; set; } = 180f;

    public float startSize { get; set; } = 0.5f;

    public float endSize { get; set; } = 0.1f;

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White.WithAlpha(0f);

    public Vector2 gravity { get; set; }

    /// <summary>Seconds an effect plays; it loops when <see cref="loop"/> is set.</summary>
    public float duration { get; set; } = 1f;

    public bool loop { get; set; } = true;

    /// <summary>Starts playing when its object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;

    public int maxParticles
    {
        get => _pool.Length;
        set => _pool = new Particle[Math.Max(1, value)];
    }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the effect started playing.</summary>
    public float time { get; private set; }

    public int particleCount => _alive;

    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    private bool _wasActive;

    public void Play(bool withChildren = true)
    {
        if (!isPlaying)
        {
            isPlaying = true;
            if (time >= duration)
            {
                time = 0f;
                _burstDone = false;
            }
        }

        if (withChildren)
        {
            ForChildren(static p => p.Play(false));
        }
    }

    public void Stop(bool withChildren = true)
    {
        isPlaying = false;
        if (withChildren)
        {
            ForChildren(static p => p.Stop(false));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _alive = 0;
        if (withChildren)
        {
            ForChildren(static p => p.Clear(false));
        }
    }

    /// <summary>Runs the effect forward by t seconds; with restart it first goes back to time 0 with no particles.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            _alive = 0;
            time = 0f;
            _burstDone = false;
            _emitDebt = 0f;
        }

        isPlaying = true;
        var step = Clock.StepSeconds;
        for (var done = 0f; done + 1e-6f < t; done += step)
        {
            Advance(MathF.Min(step, t - done));
        }

        // Simulate leaves the effect paused where it got to; Play goes on from there.
        isPlaying = false;
        _wasActive = gameObject.activeInHierarchy;
        if (withChildren)
        {
            SimulateChildren(transform, t, restart);
        }
    }

    private static void SimulateChildren(Transform parent, float t, bool restart)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var p = child.gameObject.GetComponent<ParticleEffect>();
            if (p != null)
            {
                p.Simulate(t, true, restart);
            }
            else
            {
                SimulateChildren(child, t, restart);
            }
        }
    }

    // Every effect below this one, however deep (objects without an effect in between included).
    private void ForChildren(Action<ParticleEffect> action) => ForDescendants(transform, action);

    private static void ForDescendants(Transform parent, Action<ParticleEffect> action)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var p = child.gameObject.GetComponent<ParticleEffect>();
            if (p != null)
            {
                action(p);
            }

            ForDescendants(child, action);
        }
    }

    /// <summary>One step of the simulation; called by the host for active effects.</summary>
    internal void Advance(float dt)
    {
        var active = gameObject.activeInHierarchy;
        if (active && !_wasActive && playOnAwake)
        {
            // Activating the object replays the effect from the start.
            time = 0f;
            _burstDone = false;
            isPlaying = true;
        }

        _wasActive = active;

        for (var i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_alive];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!isPlaying)
        {
            return;
        }

        if (!_burstDone)
        {
            _burstDone = true;
            for (var i = 0; i < burstCount; i++)
            {
                Emit();
            }
        }

        _emitDebt += emissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit();
        }

        time += dt;
        if (time >= duration)
        {
            if (loop)
            {
                time -= duration;
            }
            else
            {
                isPlaying = false;
            }
        }
    }

    /// <summary>Called while the object is inactive: the next activation replays the effect if it plays on awake.</summary>
    internal void Disarm() => _wasActive = false;

    private void Emit()
    {
        if (_alive >= _pool.Length)
        {
            return;
        }

        var scale = transform.lossyScale;
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var angle = (direction + (Next() * 2f - 1f) * spread) * (MathF.PI / 180f);
        var speed = startSpeed * (0.6f + 0.4f * Next()) * s;
        var pos = transform.position;
        _pool[_alive++] = new Particle
        {
            Position = new Vector2(pos.X, pos.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Life = lifetime * (0.7f + 0.3f * Next()),
            Size = s,
            Spin = Next() * 360f,
        };
    }

    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Colour and size of a particle at its age, for drawing.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        var t = p.Age / p.Life;
        return (Color.Lerp(startColor, endColor, t), (startSize + (endSize - startSize) * t) * p.Size);
    }

    internal override void ResetCopiedState()
    {
        _pool = new Particle[_pool.Length];
        _alive = 0;
        _wasActive = false;
        _rng = (uint)(InstanceId * 2654435761u) | 1u;
    }
}
