using System.Numerics;

namespace Tinker;

/// <summary>
/// CPU particles drawn as camera-facing quads through a transparent <see cref="MeshRenderer"/> on the same
/// object. Simulation runs in the update step; the mesh is rebuilt in the late update, only while particles live.
/// </summary>
[UpdateOrder(EffectFrame.UpdateOrder)]
[ResetsStaticState(nameof(ResetQuality), Order = 235)]
public sealed class ParticleSystem : Component
{
    /// <summary>Four vertices per particle must fit the 16-bit indices of one mesh.</summary>
    public const int ParticleLimit = MeshBuilder.MaxVertices / 4;

    /// <summary>Stops a zero-length cycle from spinning the emission loop.</summary>
    const float ShortestDuration = 0.01f;
    const int MostCyclesPerFrame = 64;

    enum Operation { Play, Stop, StopAndClear, Clear }

    readonly EffectMesh output = new("Particles");
    readonly RandomSource random;
    Particle[] particles = [];
    int count;
    bool playing;
    float elapsed;
    double emissionDebt;
    double qualityDebt;
    int randomSeed;
    float duration = 5f;
    float emissionRate = 10f;
    int maxParticles = 1000;

    public ParticleSystem()
    {
        // Drawn from the engine generator so that a seeded run replays the same particles.
        randomSeed = Rng.Range(0, int.MaxValue);
        random = new RandomSource(randomSeed);
    }

    /// <summary>
    /// The share of every effect's particles that is emitted, for the device's quality: 1 emits all,
    /// 0 none (effects then play without drawing anything). Shared by every system.
    /// </summary>
    public static float QualityScale
    {
        get => qualityScale;
        set => qualityScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    static float qualityScale = 1f;

    internal static void ResetQuality() => qualityScale = 1f;

    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? Math.Max(ShortestDuration, value) : duration;
    }

    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public ValueRange StartLifetime { get; set; } = 1f;
    public ValueRange StartSpeed { get; set; } = 2f;
    public ValueRange StartSize { get; set; } = 0.25f;
    public Color StartColour { get; set; } = Color.White;

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public List<Burst> Bursts { get; } = new();
    public EmitterShape Shape { get; set; } = new();
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Multiplies the start size over the normalised age (0 to 1); none keeps it.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Multiplies the start colour over the normalised age (0 to 1); none keeps it.</summary>
    public Gradient? ColourOverLife { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 0, ParticleLimit);
            if (count > maxParticles) count = maxParticles;
        }
    }

    /// <summary>Runs on real time, so the effect keeps moving while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The seed of this system's own generator; setting it restarts the sequence.</summary>
    public int RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random.Seed(value);
        }
    }

    /// <summary>The material the particles are drawn with (transparent, tinted by each particle's colour).</summary>
    public Material Material
    {
        get => output.Material;
        set => output.Material = value;
    }

    public Mesh Mesh => output.Mesh;
    public MeshRenderer? Renderer => output.Renderer;

    // ---- state ----

    /// <summary>Emitting; false once stopped or once a non-looping cycle has run out.</summary>
    public bool IsPlaying => playing;
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => elapsed;

    /// <summary>Emitting or with particles alive; with children, any system below this object counts too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        return withChildren && AnyAliveBelow(Transform);
    }

    // ---- operations ----

    /// <summary>Starts emitting from the beginning of a cycle; nothing changes while already playing.</summary>
    public void Play(bool withChildren = true) => Apply(Operation.Play, withChildren);

    /// <summary>Stops emitting; live particles run out their lives unless cleared.</summary>
    public void Stop(bool clear = false, bool withChildren = true) => Apply(clear ? Operation.StopAndClear : Operation.Stop, withChildren);

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true) => Apply(Operation.Clear, withChildren);

    /// <summary>Emits particles now, playing or not, up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int amount) => Spawn(amount);

    /// <summary>Copies the live particles into a buffer; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, count);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles (up to <see cref="MaxParticles"/>); ones with no life left die at the next step.</summary>
    public void SetParticles(ReadOnlySpan<Particle> from)
    {
        int n = Math.Min(from.Length, maxParticles);
        EnsureCapacity(n);
        from[..n].CopyTo(particles);
        count = n;
    }

    // ---- hooks ----

    protected internal override void OnCreate() => output.Attach(Owner);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) PlayOne();
    }

    protected internal override void OnDisable()
    {
        // A pooled effect comes back fresh; a switched-off one leaves nothing on screen.
        playing = false;
        ClearOne();
    }

    protected internal override void OnDestroy() => output.Detach();

    protected internal override void OnUpdate()
    {
        if (!playing && count == 0) return;
        float dt = EffectFrame.Delta(UseUnscaledTime);
        if (dt <= 0f) return;
        Age(dt);
        if (playing) Advance(dt);
    }

    protected internal override void OnLateUpdate()
    {
        if (count == 0) output.Hide();
        else Rebuild();
    }

    // ---- simulation ----

    void Apply(Operation operation, bool withChildren)
    {
        ApplyOne(operation);
        if (withChildren) ApplyBelow(Transform, operation);
    }

    void ApplyOne(Operation operation)
    {
        switch (operation)
        {
            case Operation.Play: PlayOne(); break;
            case Operation.Stop: playing = false; break;
            case Operation.StopAndClear: playing = false; ClearOne(); break;
            case Operation.Clear: ClearOne(); break;
        }
    }

    static void ApplyBelow(Transform parent, Operation operation)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.Owner.ActiveInHierarchy) continue;
            var components = child.Owner.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is ParticleSystem system && !system.IsDestroyed) system.ApplyOne(operation);
            ApplyBelow(child, operation);
        }
    }

    static bool AnyAliveBelow(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.Owner.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is ParticleSystem { IsDestroyed: false } system && (system.playing || system.count > 0)) return true;
            if (AnyAliveBelow(child)) return true;
        }
        return false;
    }

    void PlayOne()
    {
        if (playing) return;
        playing = true;
        elapsed = 0f;
        emissionDebt = 0;
    }

    void ClearOne()
    {
        count = 0;
        output.Hide();
    }

    void Age(float dt)
    {
        var pull = GravityStep(dt);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }
        count = kept;
    }

    /// <summary>The change of velocity that gravity makes in one step, in simulation space.</summary>
    Vector3 GravityStep(float dt)
    {
        if (Gravity == 0f) return Vector3.Zero;
        var down = new Vector3(0f, -Gravity * dt, 0f);
        return SimulationSpace == SimulationSpace.World ? down : Vector3.TransformNormal(down, Transform.WorldToLocal);
    }

    /// <summary>Moves the cycle clock on, emitting by rate and by burst, across cycle ends.</summary>
    void Advance(float dt)
    {
        float remaining = dt;
        for (int cycles = 0; remaining > 0f && playing && cycles < MostCyclesPerFrame;)
        {
            float left = duration - elapsed;
            bool ends = remaining >= left;
            float step = ends ? Math.Max(0f, left) : remaining;
            float end = elapsed + step;

            emissionDebt += (double)emissionRate * step;
            int amount = (int)emissionDebt;
            emissionDebt -= amount;
            // A burst at the very end of a last cycle still fires; in a loop it belongs to the next cycle's start.
            amount += BurstsBetween(elapsed, end, ends && !Looping);
            Spawn(amount);

            remaining -= step;
            elapsed = end;
            if (!ends) break;
            cycles++;
            if (Looping) elapsed = 0f;
            else playing = false;
        }
    }

    int BurstsBetween(float from, float to, bool includeEnd)
    {
        int total = 0;
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && (b.Time < to || (includeEnd && b.Time <= to))) total += Math.Max(0, b.Count);
        }
        return total;
    }

    void Spawn(int amount)
    {
        if (qualityScale < 1f && amount > 0)
        {
            qualityDebt += amount * (double)qualityScale;
            amount = (int)qualityDebt;
            qualityDebt -= amount;
        }
        amount = Math.Min(amount, maxParticles - count);
        if (amount <= 0) return;
        EnsureCapacity(count + amount);
        bool world = SimulationSpace == SimulationSpace.World;
        var toWorld = world ? Transform.LocalToWorld : Matrix4x4.Identity;
        var turn = world ? Transform.Rotation : Quaternion.Identity;
        var shape = Shape;
        for (int k = 0; k < amount; k++)
        {
            shape.Sample(random, out var position, out var direction);
            float speed = StartSpeed.Pick(random);
            float lifetime = Math.Max(1e-4f, StartLifetime.Pick(random));
            particles[count++] = new Particle
            {
                Position = world ? Vector3.Transform(position, toWorld) : position,
                Velocity = (world ? Vector3.Transform(direction, turn) : direction) * speed,
                StartLifetime = lifetime,
                RemainingLifetime = lifetime,
                StartSize = Math.Max(0f, StartSize.Pick(random)),
                StartColour = StartColour,
            };
        }
    }

    void EnsureCapacity(int needed)
    {
        if (particles.Length >= needed) return;
        int size = Math.Min(ParticleLimit, Math.Max(needed, Math.Max(16, particles.Length * 2)));
        Array.Resize(ref particles, size);
    }

    // ---- drawing ----

    void Rebuild()
    {
        output.Reserve(count * 4, count * 6);
        EffectFrame.View(out var right, out var up, out var forward, out _);
        var worldToLocal = Transform.WorldToLocal;
        // Camera axes carried into the object's space keep quads facing the viewer and sized in world units.
        var localRight = Vector3.TransformNormal(right, worldToLocal);
        var localUp = Vector3.TransformNormal(up, worldToLocal);
        var normal = EffectFrame.SafeNormalise(Vector3.TransformNormal(-forward, worldToLocal));
        bool world = SimulationSpace == SimulationSpace.World;
        bool mirrored = MeshBuilder.Mirrors(Transform.LocalToWorld);
        var sizeCurve = SizeOverLife;
        var colourRamp = ColourOverLife;

        var positions = output.Positions;
        var normals = output.Normals;
        var colours = output.Colours;
        var uvs = output.TexCoords;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float age = p.NormalisedAge;
            float half = 0.5f * p.StartSize * (sizeCurve?.Evaluate(age) ?? 1f);
            var colour = colourRamp == null ? p.StartColour : p.StartColour * colourRamp.Evaluate(age);
            var centre = world ? Vector3.Transform(p.Position, worldToLocal) : p.Position;
            var r = localRight * half;
            var u = localUp * half;

            int v = i * 4;
            // Corners run counter-clockwise seen from the camera: bottom-left, top-left, top-right, bottom-right.
            positions[v] = centre - u - r;
            positions[v + 1] = centre + u - r;
            positions[v + 2] = centre + u + r;
            positions[v + 3] = centre - u + r;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(1f, 0f);
            for (int c = 0; c < 4; c++)
            {
                normals[v + c] = normal;
                colours[v + c] = colour;
            }
            output.SetQuad(i * 6, v, v + 1, v + 2, v + 3, mirrored);
        }
        output.Commit(count * 4, count * 6);
    }
}
