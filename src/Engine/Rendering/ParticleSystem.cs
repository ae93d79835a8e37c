using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A small particle emitter drawn as soft discs: a burst when it starts and a steady rate while it plays, particles
/// thrown within a cone around the object's up axis, pulled by gravity, shrinking and fading over their lifetime.
/// Particles live in a fixed buffer, so a running system does not allocate.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [NonSerialized]
    private Particle[] _particles = [];
    [NonSerialized]
    private float _time;
    [NonSerialized]
    private float _emitDebt;
    [NonSerialized]
    private bool _playing;
    [NonSerialized]
    private bool _burstDone;
    [NonSerialized]
    private int _count;

    /// <summary>Seconds one cycle lasts; a looping system starts its next cycle (and burst) after it.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; }

    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles emitted at once when a cycle begins.</summary>
    public int BurstCount { get; set; } = 16;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    public float StartLifetime { get; set; } = 0.6f;

    public float StartSpeedMin { get; set; } = 2f;

    public float StartSpeedMax { get; set; } = 5f;

    /// <summary>Diameter at birth in world units.</summary>
    public float StartSize { get; set; } = 0.25f;

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (the alpha fades towards it).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Full opening angle of the emission cone about the object's up axis, degrees (360 throws all round).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Radius of the disc particles are born in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Downward acceleration in world units per second².</summary>
    public float Gravity { get; set; } = 9.81f;

    public bool IsPlaying => _playing;

    public int ParticleCount
    {
        get => _count;
        private set => _count = value;
    }

    /// <summary>True while playing or while emitted particles are still alive.</summary>
    public bool IsAlive() => _playing || ParticleCount > 0;

    public void Play(bool withChildren = true)
    {
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        if (withChildren)
        {
            ForChildren(static p => p.Play(false));
        }
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear(false);
        }

        if (withChildren)
        {
            ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
        }
    }

    public void Clear(bool withChildren = true)
    {
        ParticleCount = 0;
        if (withChildren)
        {
            ForChildren(static p => p.Clear(false));
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (at most up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var origin = Transform.Position;
        var up = Transform.Up;
        var baseAngle = MathF.Atan2(up.Y, up.X);
        var spread = Mathf.Clamp(SpreadAngle, 0f, 360f) * Mathf.Deg2Rad;
        for (var i = 0; i < count && ParticleCount < _particles.Length; i++)
        {
            var angle = baseAngle + ((GameRandom.Value - 0.5f) * spread);
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = GameRandom.Range(StartSpeedMin, StartSpeedMax);
            var offset = EmitRadius > 0f ? direction * (EmitRadius * GameRandom.Value) : Vector2.Zero;
            _particles[ParticleCount++] = new Particle
            {
                Position = new Vector3(origin.X + offset.X, origin.Y + offset.Y, origin.Z),
                Velocity = direction * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, StartLifetime * GameRandom.Range(0.7f, 1f)),
            };
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (PlayOnAwake)
        {
            Play(false);
        }
    }

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_playing)
        {
            if (!_burstDone)
            {
                _burstDone = true;
                Emit(BurstCount);
            }

            _emitDebt += RateOverTime * dt;
            var whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }

            _time += dt;
            if (_time >= Duration)
            {
                if (Looping)
                {
                    _time -= Duration;
                    _burstDone = false;
                }
                else
                {
                    _playing = false;
                }
            }
        }

        var gravity = Gravity * dt;
        for (var i = 0; i < ParticleCount;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }

            p.Velocity.Y -= gravity;
            p.Position += new Vector3(p.Velocity * dt, 0f);
            i++;
        }
    }

    protected internal override void Render(RenderContext context)
    {
        if (!Visible)
        {
            return;
        }

        var tint = Material?.Color ?? Color.White;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var color = Color.Lerp(StartColor, EndColor, t) * tint;
            var radius = StartSize * 0.5f * Mathf.Lerp(1f, EndSizeFactor, t) * context.PixelsPerUnitAt(p.Position);
            if (color.A > 0f && radius > 0.2f)
            {
                context.DrawList.FillCircle(context.ToScreen(p.Position), radius, color);
            }
        }
    }

    private void EnsureBuffer()
    {
        var size = Math.Max(1, MaxParticles);
        if (_particles.Length != size)
        {
            Array.Resize(ref _particles, size);
            ParticleCount = Math.Min(ParticleCount, size);
        }
    }

    private void ForChildren(Action<ParticleSystem> action) => ForDescendants(Transform, action);

    private static void ForDescendants(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } system)
            {
                action(system);
            }

            ForDescendants(child, action);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }
}
