/*
 * Runs a particle effect from emission to drawing. Each frame OnFrame calls Simulate, which first
 * lets AdvanceEmission turn elapsed time into continuous and burst spawns, then ages, moves and
 * removes particles; Render later builds screen quads from the survivors. Live particles fill the
 * first _count slots of one array, and spawning, removal and drawing share that rule. Play, Stop,
 * Pause and Clear only change flags, clocks or the count, on this system and, by default, on those
 * below it. Stopping ends emission, while particles already out keep moving until their lifetime
 * runs out.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Emits particles over time and in bursts during cycles of <see cref="Duration"/> seconds (repeating when
/// <see cref="Loop"/>), moves them with gravity and draws them as sprites (a soft dot by default) sized and coloured
/// over their lifetime. Random start values come from the engine's seeded random source, so runs repeat exactly.
/// Particles live in world space once emitted.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Built on the first draw that has no sprite texture, then shared by the systems that need it.
    /// </summary>
    private static readonly Lazy<Texture2D> s_dot = new(MakeDot);

    [SerializeField]
    private readonly List<ParticleBurst> _bursts = [];
    /// <summary>
    /// Reused by IsAlive and emptied before it returns, so it holds no child references between
    /// calls.
    /// </summary>
    private readonly List<ParticleSystem> _childScratch = [];
    /// <summary>
    /// Slots 0 to _count - 1 are live and the rest are leftovers. Removal moves the last particle
    /// into the gap, so indexes and order are not stable.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private DrawVertex[] _vertices = new DrawVertex[64 * 6];
    private int _count;
    /// <summary>
    /// Seconds played since Play, start delay included. It is not wrapped when a cycle ends;
    /// AdvanceEmission finds the cycle by dividing by the duration.
    /// </summary>
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed by RateOverTime, carried between steps so that low rates
    /// work at high frame rates.
    /// </summary>
    private float _emitAccumulator;
    private bool _playing;
    private bool _paused;
    private bool _startedOnce;

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartDelay { get; set; }

    public float StartLifetime { get; set; } = 5f;

    /// <summary>When above <see cref="StartLifetime"/>, lifetimes are random between the two.</summary>
    public float StartLifetimeMax { get; set; }

    public float StartSpeed { get; set; } = 5f;

    /// <summary>
    /// Has effect only when above StartSpeed, as with the other start maximums; the default 0
    /// leaves the speed fixed.
    /// </summary>
    public float StartSpeedMax { get; set; }

    /// <summary>Diameter in world units.</summary>
    public float StartSize { get; set; } = 1f;

    public float StartSizeMax { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, start colours are random between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Start spin in degrees per second (random between plus and minus this).</summary>
    public float StartAngularSpeed { get; set; }

    /// <summary>Multiplies the world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Slows particles: fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>
    /// Checked before each spawn. Lowering it below the live count removes nothing; it only blocks
    /// new particles until enough have expired.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;

    public float RateOverTime { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => _bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>
    /// Radius of the disc particles start in for Circle; for Cone, the half-width of a line along
    /// the transform's local x axis.
    /// </summary>
    public float ShapeRadius { get; set; }

    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Multiplies the start colour over the normalized age.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the normalized age.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Drawn for each particle (a soft white dot when unset).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simulates on unscaled time (UI effects while paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>
    /// Also true during the start delay, before anything has been emitted, so IsAlive does not
    /// report a waiting effect as finished.
    /// </summary>
    public bool IsEmitting => _playing && !_paused && (Loop || _time < Duration + StartDelay);

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => Math.Max(0f, _time - StartDelay);

    /// <summary>
    /// A view of the live array, not a copy. Read it at once: later spawns may replace the array
    /// and later steps reorder it.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void AddBurst(float time, int count) => _bursts.Add(new ParticleBurst(time, count));

    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static system =>
        {
            // A paused system resumes where it was, keeping its clock and owed fraction. One
            // already playing is left alone, and one that stopped or ran out restarts from zero.
            if (system._paused)
            {
                system._paused = false;
                return;
            }

            if (!system._playing)
            {
                system._playing = true;
                system._time = 0f;
                system._emitAccumulator = 0f;
                // Bursts at time 0 fire right away here, because the first step covers only times
                // above 0. With a delay, AdvanceEmission fires them once the delay has passed.
                if (system.StartDelay <= 0f)
                {
                    system.EmitBursts(-1f, 0f);
                }
            }
        });
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForSelfAndChildren(withChildren, system =>
        {
            system._playing = false;
            system._paused = false;
            if (clear)
            {
                system._count = 0;
            }
        });
    }

    /// <summary>
    /// A system that is not playing stays unpaused. If it were marked paused, the next Play would
    /// only clear that flag and return without starting it.
    /// </summary>
    public void Pause(bool withChildren = true) => ForSelfAndChildren(withChildren, static system => system._paused = system._playing);

    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static system => system._count = 0);

    /// <summary>Whether this system (or a child) still emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0)
        {
            return true;
        }

        if (!withChildren)
        {
            return false;
        }

        // Polled every frame by auto-destroy effects: reuse one list.
        SceneObject.GetComponentsInChildren(_childScratch);
        var alive = false;
        foreach (var child in _childScratch)
        {
            // The list can contain this system, which was already tested above.
            if (!ReferenceEquals(child, this) && (child.IsEmitting || child._count > 0))
            {
                alive = true;
                break;
            }
        }

        _childScratch.Clear();
        return alive;
    }

    /// <summary>Emits particles now, wherever the cycle is.</summary>
    public void Emit(int count)
    {
        // Requests beyond MaxParticles are dropped, not queued. A zero or negative count spawns
        // nothing.
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds (the frame hook does this).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        // Emission comes before the movement loop, so particles spawned in this step are also aged
        // and moved by the whole of deltaTime.
        if (_playing && !_paused)
        {
            AdvanceEmission(deltaTime);
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        // Drag 2 over a 0.1 second step keeps 0.8 of the velocity. The floor at 0 stops a large
        // drag or a long step from reversing the motion.
        var drag = Drag > 0f ? MathF.Max(0f, 1f - (Drag * deltaTime)) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var particle = ref _particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                // The last live particle fills the hole, which avoids shifting the array. Stepping
                // i back makes the loop process the moved particle too; otherwise it would miss
                // this step.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            // Velocity is updated before position, so the move uses this step's gravity and drag.
            // Swapping the two lines would change the paths.
            particle.Velocity = (particle.Velocity + (gravity * deltaTime)) * drag;
            particle.Position += particle.Velocity * deltaTime;
            particle.Rotation += particle.AngularVelocity * deltaTime;
        }

        // A single-cycle system ends itself only after its last stretch has been emitted. The loop
        // above does not depend on _playing, so remaining particles still live out their time.
        if (_playing && !Loop && _time >= StartDelay + Duration)
        {
            _playing = false;
        }
    }

    protected override void OnStarted()
    {
        if (PlayOnAwake && !_startedOnce)
        {
            // Limits automatic play to the first OnStarted call, so a later one does not restart
            // an effect that was stopped. Children are left out here because each has its own
            // PlayOnAwake.
            _startedOnce = true;
            Play(withChildren: false);
        }
    }

    /// <summary>
    /// The full name is needed because this class's own Time property hides the engine's Time type.
    /// </summary>
    protected override void OnFrame() => Simulate(UseUnscaledTime ? Fletch.Engine.Time.UnscaledDeltaTime : Fletch.Engine.Time.DeltaTime);

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || _count == 0)
        {
            return;
        }

        var sprite = Sprite;
        var texture = sprite?.Texture ?? s_dot.Value;
        var uv = sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        // Sized for the worst case of six vertices per live particle. Skipped particles leave the
        // tail unused, and only the written part is submitted.
        if (_vertices.Length < _count * 6)
        {
            _vertices = new DrawVertex[Math.Max(_count * 6, _vertices.Length * 2)];
        }

        var tint = Material?.Color ?? Color.White;
        var written = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var particle = ref _particles[i];
            if (!context.InFront(particle.Position))
            {
                continue;
            }

            var age = particle.NormalizedAge;
            var color = particle.StartColor * tint;
            if (ColorOverLifetime is { } gradient)
            {
                color *= gradient.Evaluate(age);
            }

            var size = particle.StartSize * (SizeOverLifetime?.Evaluate(age) ?? 1f);
            var half = size * 0.5f * context.PixelsPerUnitAt(particle.Position);
            // Drops quads at most a tenth of a pixel wide, including zero or negative sizes from
            // the curve, and fully transparent ones.
            if (half <= 0.05f || color.A <= 0f)
            {
                continue;
            }

            var center = context.ToScreen(particle.Position);
            var radians = particle.Rotation * MathF.PI / 180f;
            // Half-extents of the rotated quad in pixels, with up being right turned a quarter
            // turn. At 90 degrees right is (0, half) and up is (-half, 0).
            var right = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * half;
            var up = new Vector2(-right.Y, right.X);
            var v0 = new DrawVertex(center - right - up, uv.Min, color);
            var v1 = new DrawVertex(center - right + up, new Vector2(uv.XMin, uv.YMax), color);
            var v2 = new DrawVertex(center + right + up, uv.Max, color);
            var v3 = new DrawVertex(center + right - up, new Vector2(uv.XMax, uv.YMin), color);
            // Two triangles, v0-v1-v2 and v0-v2-v3, share the diagonal from v0 to v2.
            _vertices[written++] = v0;
            _vertices[written++] = v1;
            _vertices[written++] = v2;
            _vertices[written++] = v0;
            _vertices[written++] = v2;
            _vertices[written++] = v3;
        }

        context.DrawList.AddTriangles(_vertices.AsSpan(0, written), texture);
    }

    public override Vector3 SortingPosition => Transform.Position;

    private void AdvanceEmission(float deltaTime)
    {
        var previous = _time;
        _time += deltaTime;
        if (_time < StartDelay)
        {
            return;
        }

        // Keeps the divisions below finite when Duration is zero or negative.
        var duration = MathF.Max(0.0001f, Duration);
        // From here on times are measured from the end of the delay, so a step that straddles it
        // emits only for the part after it.
        var from = MathF.Max(0f, previous - StartDelay);
        var to = _time - StartDelay;
        if (!Loop)
        {
            to = MathF.Min(to, duration);
        }

        // Continuous emission over the stretch of this step that lies inside the emitting window.
        _emitAccumulator += RateOverTime * MathF.Max(0f, to - from);
        // At rate 10 and 0.016 second steps, 0.16 is added each time; the seventh step reaches
        // 1.12, emits one and keeps 0.12. Whole particles are subtracted even when the cap blocks
        // them, so no backlog builds up.
        var whole = (int)_emitAccumulator;
        _emitAccumulator -= whole;
        Emit(whole);

        // Bursts at their time within each cycle passed during this step.
        var cycleFrom = (int)MathF.Floor(from / duration);
        // EmitBursts excludes its lower bound, so starting at exactly 0 would miss bursts at time
        // 0.
        if (previous < StartDelay)
        {
            // The first step past the delay also fires the bursts at time 0.
            from = -1e-6f;
            cycleFrom = 0;
        }

        // One step may touch several cycles. Looping with duration 5, a step from 4.9 to 5.1
        // checks (4.9, 5] in cycle 0, then (-0.1, 0.1] in cycle 1, which fires the time 0 bursts
        // again.
        var cycleTo = (int)MathF.Floor(to / duration);
        for (var cycle = cycleFrom; cycle <= cycleTo; cycle++)
        {
            // A single-cycle step that ends exactly at the duration gives cycleTo 1; without this
            // exit the bursts at time 0 would fire a second time.
            if (!Loop && cycle > 0)
            {
                break;
            }

            var cycleStart = cycle * duration;
            EmitBursts(from - cycleStart, MathF.Min(to - cycleStart, duration));
        }
    }

    /// <summary>Bursts whose time lies in (from, to] of a cycle.</summary>
    private void EmitBursts(float from, float to)
    {
        foreach (var burst in _bursts)
        {
            // The half-open range makes adjoining steps meet without overlap, so a burst on the
            // boundary fires in the earlier step only.
            if (burst.time > from && burst.time <= to)
            {
                Emit(burst.count);
            }
        }
    }

    /// <summary>
    /// Call through Emit, which checks the cap first. Random values are drawn in a fixed order, and
    /// some only when a range is set, so reordering the draws changes what a seeded run produces.
    /// </summary>
    private void Spawn()
    {
        if (_count == _particles.Length)
        {
            // Doubles the storage up to the cap: 64, 128, 256, 512, then 1000 with the default
            // MaxParticles.
            Array.Resize(ref _particles, Math.Min(Math.Max(MaxParticles, 1), _particles.Length * 2));
            if (_count == _particles.Length)
            {
                return;
            }
        }

        var origin = Transform.Position;
        Vector3 direction;
        Vector3 offset;
        if (Shape == ParticleShape.Cone)
        {
            var angle = GameRandom.Range(-ShapeAngle, ShapeAngle) * MathF.PI / 180f;
            // Angle 0 points along local up and positive angles lean towards local -x. The
            // direction is then turned by the transform, unlike the circle's, which stays in the
            // world xy plane.
            var local = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
            direction = Transform.TransformDirection(local);
            offset = Transform.TransformDirection(new Vector3(GameRandom.Range(-ShapeRadius, ShapeRadius), 0f, 0f));
        }
        else
        {
            var angle = GameRandom.Range(0f, MathF.Tau);
            direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            // The square root spreads starts evenly over the disc's area; a plain random radius
            // would crowd the centre. A random value of 0.25 lands at half the radius.
            offset = direction * (ShapeRadius * MathF.Sqrt(GameRandom.Value));
        }

        var color = StartColorMax is { } maxColor ? Color.Lerp(StartColor, maxColor, GameRandom.Value) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = direction * Between(StartSpeed, StartSpeedMax),
            Age = 0f,
            Lifetime = MathF.Max(0.001f, Between(StartLifetime, StartLifetimeMax)),
            StartSize = Between(StartSize, StartSizeMax),
            StartColor = color,
            Rotation = 0f,
            AngularVelocity = StartAngularSpeed > 0f ? GameRandom.Range(-StartAngularSpeed, StartAngularSpeed) : 0f,
        };
    }

    /// <summary>
    /// A maximum not above the minimum means a fixed value, and then no random number is used up.
    /// </summary>
    private static float Between(float min, float max) => max > min ? GameRandom.Range(min, max) : min;

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        var systems = new List<ParticleSystem>();
        // There is no separate call for this system, so it is handled through this list. Inactive
        // systems are included, so they receive the same command.
        SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var system in systems)
        {
            action(system);
        }
    }

    /// <summary>A soft round dot: opaque centre fading to the rim.</summary>
    private static Texture2D MakeDot()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Fully opaque up to two thirds of the radius, then falling evenly to 0 at the
                // rim. At distance 0.9 alpha is 0.3, stored as 76.
                var alpha = Mathf.Clamp01((1f - d) * 3f);
                var index = ((y * size) + x) * 4;
                // Colour stays white even where transparent, so the vertex colour alone sets the
                // hue.
                pixels[index] = pixels[index + 1] = pixels[index + 2] = 255;
                pixels[index + 3] = (byte)(alpha * 255f);
            }
        }

        var texture = Texture2D.FromPixels(size, size, pixels);
        texture.Name = "particle-dot";
        return texture;
    }
}
