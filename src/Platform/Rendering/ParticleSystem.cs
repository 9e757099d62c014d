using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Emits short-lived coloured quads (dust, rain, snow, exhaust) from a box around its object and moves them in
/// game time, with or without a window. The quality level scales how many are emitted.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public float seed;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private float _emitDebt;
    private float _playTime;
    private Random _random = new(1);

    public int maxParticles = 300;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 30f;
    public float startLifetime = 2f;
    public float startSpeed = 2f;
    public float startSize = 0.3f;
    /// <summary>Size at the end of life relative to the start.</summary>
    public float endSizeFactor = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public Vector3 direction = Vector3.UnitY;
    /// <summary>0 emits along <see cref="direction"/>, 1 spreads over a wide cone.</summary>
    public float spread = 0.3f;
    /// <summary>Emission volume in the object's space, centred on it.</summary>
    public Vector3 shapeSize = Vector3.Zero;
    public Vector3 gravity = Vector3.Zero;
    /// <summary>Slows particles down by this fraction per second.</summary>
    public float drag;
    /// <summary>Sideways sway in metres per second (snow flakes).</summary>
    public float sway;
    /// <summary>Draw length along the velocity in seconds of travel (rain streaks); 0 draws square quads.</summary>
    public float stretch;
    public bool loop = true;
    /// <summary>How long one cycle emits when not looping.</summary>
    public float duration = 1f;
    public bool playOnAwake = true;
    public int randomSeed = 1;

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public int particleCount { get; private set; }
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, particleCount);

    protected override void Awake() => _random = new Random(randomSeed);

    protected override void OnEnable()
    {
        RenderWorld.Of(Host).particleSystems.Add(this);
        if (playOnAwake && !isPlaying) Play();
    }

    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.Of(Host).particleSystems, this);

    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        _playTime = 0;
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) Clear();
        if (particleCount == 0) isPlaying = false;
    }

    public void Clear() => particleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, within the quality's budget.</summary>
    public void Emit(int count)
    {
        int cap = Budget(maxParticles);
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
        var m = transform.localToWorldMatrix;
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(Vector3.TransformNormal(direction, m)) : Vector3.UnitY;
        for (int i = 0; i < count && particleCount < cap; i++)
        {
            var local = new Vector3(Rand() - 0.5f, Rand() - 0.5f, Rand() - 0.5f) * shapeSize;
            var jitter = new Vector3(Rand() * 2 - 1, Rand() * 2 - 1, Rand() * 2 - 1) * spread;
            var v = dir + jitter;
            v = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : dir;
            _particles[particleCount++] = new Particle
            {
                position = Vector3.Transform(local, m),
                velocity = v * startSpeed * (0.75f + 0.5f * Rand()),
                lifetime = startLifetime * (0.8f + 0.4f * Rand()),
                size = startSize * (0.8f + 0.4f * Rand()),
                seed = Rand() * 100f,
            };
        }
        if (particleCount > 0) isPlaying = true;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the system's own Update calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (isEmitting)
        {
            _playTime += dt;
            _emitDebt += emissionRate * Density() * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
            if (!loop && _playTime >= duration) isEmitting = false;
        }
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < particleCount; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i--] = _particles[--particleCount];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            if (sway > 0) p.position.X += MathF.Sin(p.age * 2.3f + p.seed) * sway * dt;
        }
        if (!isEmitting && particleCount == 0) isPlaying = false;
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.age / p.lifetime);

    public float SizeOf(in Particle p) => p.size * (1f + (endSizeFactor - 1f) * (p.age / p.lifetime));

    private float Density() => QualityProfile.For(Host.Quality.level).particleDensity;

    private int Budget(int count) => Math.Max(1, (int)MathF.Ceiling(count * Density()));

    private float Rand() => (float)_random.NextDouble();
}

/// <summary>Settings for the usual effects; call on a fresh system before it wakes.</summary>
public static class ParticlePresets
{
    public static void Dust(ParticleSystem ps)
    {
        ps.maxParticles = 120; ps.emissionRate = 25; ps.startLifetime = 1.6f; ps.startSpeed = 1.2f; ps.startSize = 0.6f;
        ps.endSizeFactor = 2.5f; ps.startColor = Color.Hex("#B89B74").WithAlpha(0.35f); ps.endColor = Color.Hex("#C9B38F").WithAlpha(0f);
        ps.direction = Vector3.UnitY; ps.spread = 0.8f; ps.gravity = new Vector3(0, -0.3f, 0); ps.drag = 1.2f;
    }

    public static void Exhaust(ParticleSystem ps)
    {
        ps.maxParticles = 60; ps.emissionRate = 18; ps.startLifetime = 1.2f; ps.startSpeed = 1.5f; ps.startSize = 0.25f;
        ps.endSizeFactor = 3f; ps.startColor = Color.Hex("#505055").WithAlpha(0.6f); ps.endColor = Color.Hex("#8A8A90").WithAlpha(0f);
        ps.direction = Vector3.UnitY; ps.spread = 0.25f; ps.drag = 0.8f;
    }

    /// <summary>Rain in a box <paramref name="area"/> metres square and 14 m tall around the system, as falling streaks.</summary>
    public static void Rain(ParticleSystem ps, float area = 60f)
    {
        ps.maxParticles = 1500; ps.emissionRate = 1200; ps.startLifetime = 1.1f; ps.startSpeed = 16f; ps.startSize = 0.05f;
        ps.startColor = Color.Hex("#C8D4E0").WithAlpha(0.55f); ps.endColor = Color.Hex("#C8D4E0").WithAlpha(0.45f);
        ps.direction = -Vector3.UnitY; ps.spread = 0.03f; ps.shapeSize = new Vector3(area, 14f, area); ps.stretch = 0.035f;
    }

    /// <summary>Flakes drifting down through a box <paramref name="area"/> metres square and 16 m tall.</summary>
    public static void Snow(ParticleSystem ps, float area = 60f)
    {
        ps.maxParticles = 1500; ps.emissionRate = 250; ps.startLifetime = 6f; ps.startSpeed = 1.6f; ps.startSize = 0.18f;
        ps.startColor = Color.Hex("#FFFFFF").WithAlpha(0.95f); ps.endColor = Color.Hex("#FFFFFF").WithAlpha(0.7f);
        ps.direction = -Vector3.UnitY; ps.spread = 0.2f; ps.shapeSize = new Vector3(area, 16f, area); ps.sway = 0.8f;
    }

    /// <summary>Snow blown along the ground across a box <paramref name="area"/> metres square and 3 m tall, as short streaks.</summary>
    public static void BlowingSnow(ParticleSystem ps, float area = 50f)
    {
        ps.maxParticles = 500; ps.emissionRate = 200; ps.startLifetime = 2.4f; ps.startSpeed = 9f; ps.startSize = 0.09f;
        ps.startColor = Color.Hex("#F4F8FC").WithAlpha(0.75f); ps.endColor = Color.Hex("#F4F8FC").WithAlpha(0f);
        ps.direction = new Vector3(1f, 0.05f, 0.3f); ps.spread = 0.15f; ps.shapeSize = new Vector3(area, 3f, area); ps.sway = 1.2f; ps.stretch = 0.05f;
    }
}
