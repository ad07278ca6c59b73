namespace Tallwind.Platform;

/// <summary>
/// A simple particle emitter: bursts and a steady rate, particles that fly out, fall under gravity and
/// fade over their lifetime. Particles live in fixed arrays, so emitting never allocates.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[64];
    private uint seed = 2463534242u;
    private float emitCarry;

    public ColorRGBA startColor { get; set; } = ColorRGBA.white;
    public float startLifetime { get; set; } = 0.8f;
    public float startSpeed { get; set; } = 3f;
    public float startSize { get; set; } = 0.2f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float gravity { get; set; }

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float rate { get; set; }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burst { get; set; } = 12;

    /// <summary>Particles start within this radius of the emitter.</summary>
    public float radius { get; set; }

    /// <summary>Direction (degrees) and spread (degrees either side) of the start velocity; 180 spread is all round.</summary>
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 180f;

    public ShapeKind shape { get; set; } = ShapeKind.Circle;
    public int sortingOrder { get; set; } = 50;
    public bool playOnEnable { get; set; }
    public bool isPlaying { get; private set; }

    public int maxParticles
    {
        get => particles.Length;
        set => Array.Resize(ref particles, Math.Max(1, value));
    }

    public int aliveCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles;

    /// <summary>Starts the steady rate and emits the burst.</summary>
    public void Play()
    {
        isPlaying = true;
        Emit(burst);
    }

    public void Stop() => isPlaying = false;

    public void Clear()
    {
        Array.Clear(particles);
        aliveCount = 0;
    }

    public void Emit(int count)
    {
        // Particles are only ever drawn: a world nobody watches keeps none.
        if (engine.unwatched)
        {
            return;
        }
        var origin = transform.position;
        for (var i = 0; i < particles.Length && count > 0; i++)
        {
            if (particles[i].life > 0f)
            {
                continue;
            }
            var angle = (direction + (Next() * 2f - 1f) * spread) * (MathF.PI / 180f);
            var speed = startSpeed * (0.5f + 0.5f * Next());
            var offset = radius * Next();
            particles[i] = new Particle
            {
                position = new Vec2(origin.x + MathF.Cos(angle) * offset, origin.y + MathF.Sin(angle) * offset),
                velocity = new Vec2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                life = startLifetime,
                lifetime = startLifetime,
                size = startSize * (0.6f + 0.4f * Next()),
                color = startColor,
            };
            aliveCount++;
            count--;
        }
    }

    protected override void OnEnable()
    {
        engine.Rendering.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (engine.unwatched)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (isPlaying && rate > 0f)
        {
            emitCarry += rate * dt;
            var n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        if (aliveCount == 0)
        {
            return;
        }
        var alive = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.life <= 0f)
            {
                continue;
            }
            p.life -= dt;
            if (p.life <= 0f)
            {
                p.life = 0f;
                continue;
            }
            // Component by component rather than through the vector operators, which the JIT leaves as calls in this loop.
            p.velocity.y -= gravity * dt;
            p.position.x += p.velocity.x * dt;
            p.position.y += p.velocity.y * dt;
            alive++;
        }
        aliveCount = alive;
    }

    protected override void OnDisable()
    {
        engine.Rendering.Remove(this);
        isPlaying = false;
        Clear();
    }

    // xorshift32: the same sparks every run.
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}

public struct Particle
{
    public Vec2 position;
    public Vec2 velocity;
    public float life;
    public float lifetime;
    public float size;
    public ColorRGBA color;

    /// <summary>1 when born, 0 when gone; drawers fade by it.</summary>
    public readonly float remaining => lifetime > 0f ? life / lifetime : 0f;
}
