using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// Short-lived dots, squares or streaks thrown out by an emitter and drawn in the world pass.
/// <para>
/// Particles live in world space in the play plane x = 0: once emitted they no longer follow the emitter. Each
/// starts at the emitter (spread over the <see cref="shape"/>), flies along the emitter's forward axis (its local
/// +z, projected into the plane) turned by up to <see cref="angle"/> degrees either way, with a speed, size,
/// lifetime and colour drawn from their ranges with <see cref="GameRandom"/>; it then falls by
/// <see cref="gravity"/>, slows by <see cref="drag"/>, shrinks or grows to <see cref="endSizeScale"/> and is
/// tinted towards <see cref="endTint"/> over its life.
/// </para>
/// <para>
/// Emission: <see cref="Play"/> starts a cycle of <see cref="duration"/> seconds of scaled time that fires the
/// <see cref="bursts"/> at their times and emits <see cref="rateOverTime"/> particles per second; a
/// <see cref="looping"/> system starts the next cycle at once, any other stops emitting and stops playing when
/// its last particle dies. <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> act on the systems of
/// the child objects as well unless told otherwise. <see cref="Emit"/> adds particles at once, playing or not.
/// </para>
/// <para>
/// The simulation runs once per frame after the frame's updates (a small helper behaviour on the same object
/// drives it), so it pauses with the object and with a time scale of 0. Particles come from a pool of
/// <see cref="maxParticles"/> made up front: emitting past it drops the extra particles, and nothing is
/// allocated per frame.
/// </para>
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Where particles start and which way they fly.</summary>
    public enum Shape
    {
        /// <summary>From a disc of <see cref="radius"/> around the emitter, along forward ± <see cref="angle"/>.</summary>
        Cone,

        /// <summary>From the emitter outwards in every direction of the plane, starting up to <see cref="radius"/> out (on the rim only with <see cref="radiusThickness"/> 0).</summary>
        Circle,

        /// <summary>From a segment of half-length <see cref="radius"/> across the forward axis, along forward ± <see cref="angle"/>.</summary>
        Edge,
    }

    /// <summary>How one particle is drawn.</summary>
    public enum RenderMode
    {
        /// <summary>A filled circle of the particle's size.</summary>
        Circle,

        /// <summary>A square of the particle's size, turned with its direction of flight.</summary>
        Square,

        /// <summary>A line along the velocity, <see cref="streakLength"/> seconds of flight long and as thick as the size.</summary>
        Streak,
    }

    public enum StopBehavior
    {
        /// <summary>No new particles; the live ones finish their lives.</summary>
        StopEmitting,

        /// <summary>No new particles and the live ones are removed.</summary>
        StopEmittingAndClear,
    }

    /// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> (both included).</summary>
    public readonly record struct MinMax(float min, float max)
    {
        public MinMax(float value) : this(value, value)
        {
        }

        public float Draw() => min == max ? min : GameRandom.Range(min, max);

        public static implicit operator MinMax(float value) => new(value);
    }

    /// <summary><see cref="count"/> particles (a count drawn between the two) at <see cref="time"/> seconds into each cycle.</summary>
    public readonly record struct Burst(float time, int minCount, int maxCount)
    {
        public Burst(float time, int count) : this(time, count, count)
        {
        }

        internal int Draw() => maxCount <= minCount ? minCount : GameRandom.Range(minCount, maxCount + 1);
    }

    private struct Particle
    {
        public Vector2 position; // (y, z)
        public Vector2 velocity; // (y, z)
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    private Particle[] pool;
    private int alive;
    private Burst[] burstList = Array.Empty<Burst>();
    private Burst[] sortedBursts = Array.Empty<Burst>();
    private bool burstsDirty;
    private int nextBurst;
    private float cycleTime;
    private float rateCarry;
    private bool playing;
    private bool emitting;
    private ParticleSystem[]? children;
    private Ticker? ticker;

    // a system its template sizes gets its pool then, while the stickman or effect is built, so its first burst in
    // a fight makes nothing; the 100-slot default of a system nobody sizes waits for its first emission, as most of
    // those never emit at all
    private int capacity = 100;

    public ParticleSystem()
    {
        pool = Array.Empty<Particle>();
    }

    // ---------------------------------------------------------------- settings

    /// <summary>Size of the particle pool (at least 1). Changing it clears the live particles.</summary>
    public int maxParticles
    {
        get => capacity;
        set
        {
            int n = Math.Max(1, value);
            if (n == capacity) return;
            capacity = n;
            pool = new Particle[n];
            alive = 0;
        }
    }

    /// <summary>Length of one emission cycle in seconds (at least 0.01).</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Starts the next cycle when one ends, until stopped.</summary>
    public bool looping { get; set; }

    /// <summary>Starts playing when the object wakes.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; }

    /// <summary>Bursts of each cycle (any order).</summary>
    public Burst[] bursts
    {
        get => burstList;
        set
        {
            burstList = value ?? Array.Empty<Burst>();
            burstsDirty = true;
        }
    }

    public MinMax startLifetime { get; set; } = new(1f);

    /// <summary>World units per second.</summary>
    public MinMax startSpeed { get; set; } = new(3f);

    /// <summary>World units across.</summary>
    public MinMax startSize { get; set; } = new(0.1f);

    /// <summary>Colour of a new particle (with <see cref="startColorAlt"/>: a colour between the two).</summary>
    public Color startColor { get; set; } = Color.white;

    /// <summary>When set, each particle's start colour lies between <see cref="startColor"/> and this one.</summary>
    public Color? startColorAlt { get; set; }

    /// <summary>Multiplies a particle's colour at the end of its life (linearly from white); the default fades it out.</summary>
    public Color endTint { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>A particle's size at the end of its life, as a factor of its start size.</summary>
    public float endSizeScale { get; set; } = 1f;

    /// <summary>Downward acceleration in world units per second squared (negative lifts).</summary>
    public float gravity { get; set; }

    /// <summary>Loss of speed: each second a particle keeps 1 / (1 + drag) of its velocity.</summary>
    public float drag { get; set; }

    public Shape shape { get; set; } = Shape.Cone;

    /// <summary>Half-angle in degrees of the fan around the forward axis (Cone and Edge).</summary>
    public float angle { get; set; } = 25f;

    /// <summary>World units; see <see cref="Shape"/>.</summary>
    public float radius { get; set; }

    /// <summary>Circle only: 1 starts particles anywhere inside the radius, 0 on the rim.</summary>
    public float radiusThickness { get; set; } = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.Circle;

    /// <summary>Streak length in seconds of flight at the particle's current velocity.</summary>
    public float streakLength { get; set; } = 0.05f;

    // ---------------------------------------------------------------- state

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>; a system that does not loop stops by itself once its cycle is over and its particles are gone.</summary>
    public bool isPlaying => playing;

    /// <summary>Emitting new particles (playing, and a cycle that does not loop not over yet).</summary>
    public bool isEmitting => emitting;

    /// <summary>Playing or with live particles.</summary>
    public bool isAlive => playing || alive > 0;

    public bool isStopped => !isAlive;

    public int particleCount => alive;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    // ---------------------------------------------------------------- control

    /// <summary>Starts a cycle from its beginning (also when already playing; the live particles stay).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (!withChildren) return;
        foreach (var c in Children()) c.PlaySelf();
    }

    public void Stop(bool withChildren = true, StopBehavior stopBehavior = StopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (!withChildren) return;
        foreach (var c in Children()) c.StopSelf(stopBehavior);
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        alive = 0;
        if (!withChildren) return;
        foreach (var c in Children()) c.alive = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!EmitOne()) break;
        }
    }

    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds: moves and ages the live particles, then emits what the
    /// cycle asks for. The engine calls it every frame with the scaled frame time; tests may call it directly.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        Integrate(dt);
        if (emitting) Advance(dt);
        if (playing && !emitting && alive == 0) playing = false;
    }

    /// <summary>The world position (x = 0) of live particle <paramref name="index"/> (0 ≤ index &lt; <see cref="particleCount"/>).</summary>
    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index), index, $"the system has {alive} particles");
        var p = pool[index].position;
        return new Vector3(0f, p.X, p.Y);
    }

    /// <summary>The world velocity (x = 0) of live particle <paramref name="index"/>.</summary>
    public Vector3 GetParticleVelocity(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index), index, $"the system has {alive} particles");
        var v = pool[index].velocity;
        return new Vector3(0f, v.X, v.Y);
    }

    /// <summary>The current colour and size of live particle <paramref name="index"/>.</summary>
    public (Color color, float size) GetParticleLook(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index), index, $"the system has {alive} particles");
        ref var p = ref pool[index];
        float t = p.lifetime > 0f ? MathUtil.Clamp01(p.age / p.lifetime) : 1f;
        return (Tint(p.color, t), p.size * (1f + (endSizeScale - 1f) * t));
    }

    // ---------------------------------------------------------------- drawing

    public override void Draw(IGraphics g, Camera cam)
    {
        float ppu = cam.PixelsPerUnit;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            float t = p.lifetime > 0f ? MathUtil.Clamp01(p.age / p.lifetime) : 1f;
            Color32 c = Tint(p.color, t);
            if (c.a == 0) continue;
            float size = p.size * (1f + (endSizeScale - 1f) * t) * ppu;
            if (size <= 0f) continue;
            var at = cam.WorldToCanvas(new Vector3(0f, p.position.X, p.position.Y));
            switch (renderMode)
            {
                case RenderMode.Square:
                    {
                        // screen right is world −z, screen down is world −y
                        float deg = MathF.Atan2(-p.velocity.X, -p.velocity.Y) * (180f / MathF.PI);
                        g.RectRotated(at, new Vector2(size, size), deg, c);
                        break;
                    }
                case RenderMode.Streak:
                    {
                        var tail = cam.WorldToCanvas(new Vector3(0f, p.position.X - p.velocity.X * streakLength, p.position.Y - p.velocity.Y * streakLength));
                        if (Vector2.DistanceSquared(at, tail) < 1f) g.Circle(at, size * 0.5f, c);
                        else g.Line(tail, at, size, c);
                        break;
                    }
                default:
                    g.Circle(at, size * 0.5f, c);
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- engine hooks

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        ticker = gameObject.AddComponent<Ticker>();
        ticker.system = this;
    }

    internal override void OnRemovedInternal()
    {
        base.OnRemovedInternal();
        if (ticker != null && !ticker.IsDestroyed) Destroy(ticker);
        ticker = null;
    }

    /// <summary>Forgets the child systems found so far (they are looked up again at the next Play, Stop or Clear).</summary>
    public void RefreshChildren() => children = null;

    // ---------------------------------------------------------------- internals

    private ParticleSystem[] Children()
    {
        if (children != null) return children;
        var list = GetComponentsInChildren<ParticleSystem>(true);
        list.Remove(this);
        children = list.ToArray();
        return children;
    }

    private void PlaySelf()
    {
        Wake();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        nextBurst = 0;
        rateCarry = 0f;
    }

    private void StopSelf(StopBehavior behavior)
    {
        playing = false;
        emitting = false;
        if (behavior == StopBehavior.StopEmittingAndClear) alive = 0;
    }

    private void Integrate(float dt)
    {
        if (dt <= 0f) return;
        float keep = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        float fall = gravity * dt;
        int i = 0;
        while (i < alive)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // the last live particle takes the dead one's place
                pool[i] = pool[--alive];
                continue;
            }
            p.velocity.X -= fall;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        if (burstsDirty) SortBursts();
        float length = MathF.Max(0.01f, duration);
        float remaining = dt;
        while (true)
        {
            float end = cycleTime + remaining;
            float until = MathF.Min(end, length);
            // bursts due by the end of this slice (a burst at 0 fires on the first simulation after Play)
            while (nextBurst < sortedBursts.Length && sortedBursts[nextBurst].time <= until)
            {
                Emit(sortedBursts[nextBurst].Draw());
                nextBurst++;
            }
            if (rateOverTime > 0f)
            {
                rateCarry += rateOverTime * (until - cycleTime);
                int n = (int)rateCarry;
                rateCarry -= n;
                Emit(n);
            }
            if (end < length)
            {
                cycleTime = end;
                return;
            }
            // the cycle is over
            if (!looping)
            {
                cycleTime = length;
                emitting = false;
                return;
            }
            remaining = end - length;
            cycleTime = 0f;
            nextBurst = 0;
            if (remaining <= 0f) return;
        }
    }

    private void SortBursts()
    {
        burstsDirty = false;
        if (sortedBursts.Length != burstList.Length) sortedBursts = new Burst[burstList.Length];
        Array.Copy(burstList, sortedBursts, burstList.Length);
        Array.Sort(sortedBursts, static (a, b) => a.time.CompareTo(b.time));
    }

    private bool EmitOne()
    {
        if (pool.Length == 0) pool = new Particle[capacity];
        if (alive >= pool.Length) return false;
        Wake();
        var tr = transform;
        var origin = tr.position;
        // the forward axis in the plane as (y, z); straight along +z when it points out of the plane
        var f3 = tr.forward;
        var fwd = new Vector2(f3.Y, f3.Z);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector2.Normalize(fwd) : new Vector2(0f, 1f);
        var across = new Vector2(-fwd.Y, fwd.X);

        Vector2 start = new(origin.Y, origin.Z);
        Vector2 dir;
        switch (shape)
        {
            case Shape.Circle:
                {
                    float a = GameRandom.Range(-MathF.PI, MathF.PI);
                    dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                    float inner = radius * (1f - MathUtil.Clamp01(radiusThickness));
                    start += dir * GameRandom.Range(inner, radius);
                    break;
                }
            case Shape.Edge:
                start += across * GameRandom.Range(-radius, radius);
                dir = Turn(fwd, GameRandom.Range(-angle, angle));
                break;
            default:
                if (radius > 0f) start += GameRandom.insideUnitCircle * radius;
                dir = Turn(fwd, GameRandom.Range(-angle, angle));
                break;
        }

        ref var p = ref pool[alive++];
        p.position = start;
        p.velocity = dir * startSpeed.Draw();
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, startLifetime.Draw());
        p.size = startSize.Draw();
        p.color = startColorAlt is { } alt ? Color.Lerp(startColor, alt, GameRandom.value) : startColor;
        return true;
    }

    /// <summary>Turns a direction of the plane (as (y, z)) by <paramref name="degrees"/>.</summary>
    private static Vector2 Turn(Vector2 d, float degrees)
    {
        if (degrees == 0f) return d;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    private Color Tint(Color c, float t)
    {
        var e = endTint;
        return new Color(c.r * (1f + (e.r - 1f) * t), c.g * (1f + (e.g - 1f) * t), c.b * (1f + (e.b - 1f) * t), c.a * (1f + (e.a - 1f) * t));
    }

    /// <summary>An idle system's ticker is off the frame schedule; playing or emitting puts it back.</summary>
    private void Wake()
    {
        if (ticker is { IsDestroyed: false, enabled: false }) ticker.enabled = true;
    }

    /// <summary>
    /// Runs the owner's simulation each frame and its play-on-awake. Once the system is idle (not playing, no live
    /// particles) the ticker switches itself off, so the dozens of effects waiting on a map for their next hit cost
    /// no frame time.
    /// </summary>
    internal sealed class Ticker : MonoBehaviour
    {
        internal ParticleSystem? system;

        protected internal override void Start()
        {
            if (system != null && system.playOnAwake && !system.playing) system.Play();
        }

        protected internal override void LateUpdate()
        {
            var s = system;
            if (s == null || s.IsDestroyed || !s.enabled) return;
            s.Simulate(Time.deltaTime);
            if (!s.isAlive) enabled = false;
        }
    }
}
