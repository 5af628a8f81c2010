using System.Numerics;
using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Bursts and streams of small glowing quads, simulated on the engine clock in world space. The
/// pool is a fixed array sized by <see cref="MaxParticles"/>: dead particles are overwritten by new
/// ones, and a steady frame allocates nothing. When the pool is full the oldest particle is reused.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] pool = new Particle[64];
    private int live;
    private float emitCarry;
    private float playedFor;
    private bool emitting;

    /// <summary>Particles emitted at once when it starts to play.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Each particle's lifetime is scaled by a random factor within 1 +/- this.</summary>
    public float LifetimeJitter { get; set; } = 0.2f;

    /// <summary>World units per second at emission.</summary>
    public float StartSpeed { get; set; } = 200f;

    /// <summary>Start size in world units; <see cref="EndSize"/> is the size at the end of life.</summary>
    public float StartSize { get; set; } = 12f;

    public float EndSize { get; set; }

    /// <summary>Acceleration in world units per second squared (track space: z up is negative).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Main direction of emission in the object's local space.</summary>
    public Vector3 Direction { get; set; } = -Vector3.UnitZ;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 emits all around.</summary>
    public float Spread { get; set; } = 180f;

    /// <summary>Colour over each particle's life; null keeps <see cref="StartColor"/>.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while playing, after the burst.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds of emission after Play; 0 or less emits until Stop. Without a rate, only the burst is emitted.</summary>
    public float Duration { get; set; }

    /// <summary>Particles emitted at the object's position stay where they were born (the default), or follow it.</summary>
    public bool LocalSpace { get; set; }

    public bool Glow { get; set; } = true;

    public int MaxParticles
    {
        get => pool.Length;
        set
        {
            var size = Math.Clamp(value, 1, 10_000);
            if (size == pool.Length)
            {
                return;
            }

            var next = new Particle[size];
            live = Math.Min(live, size);
            Array.Copy(pool, next, live);
            pool = next;
        }
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || live > 0;

    public bool IsEmitting => emitting;

    public int AliveCount => live;

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, live);

    public void Play()
    {
        emitting = true;
        playedFor = 0f;
        emitCarry = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => live = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (GameObjectOrNull == null)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() > 0f ? Vector3.Normalize(Vector3.Transform(Direction, rotation)) : -Vector3.UnitZ;
        var random = Engine.Random;
        for (var n = 0; n < count; n++)
        {
            int index;
            if (live < pool.Length)
            {
                index = live++;
            }
            else
            {
                index = OldestIndex();
            }

            ref var p = ref pool[index];
            p.Position = LocalSpace ? Vector3.Zero : origin;
            p.Velocity = RandomDirection(axis, Spread, random) * StartSpeed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (1f + random.Range(-LifetimeJitter, LifetimeJitter)));
            p.Size = StartSize;
            p.Color = ColorOverLifetime?.Evaluate(0f) ?? StartColor;
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; the frame calls it.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (emitting)
        {
            playedFor += dt;
            if (EmissionRate > 0f)
            {
                emitCarry += EmissionRate * dt;
                var whole = (int)emitCarry;
                emitCarry -= whole;
                Emit(whole);
            }

            if (EmissionRate <= 0f || (Duration > 0f && playedFor >= Duration))
            {
                emitting = false;
            }
        }

        var gravity = Gravity;
        var gradient = ColorOverLifetime;
        for (var i = 0; i < live;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for additive quads.
                pool[i] = pool[--live];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            p.Color = gradient?.Evaluate(t) ?? StartColor;
            i++;
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    protected override void OnDisable() => Stop(clear: true);

    protected internal override void OnCloned(CloneMap map)
    {
        pool = new Particle[pool.Length];
        live = 0;
        emitting = false;
    }

    private int OldestIndex()
    {
        var oldest = 0;
        var best = float.MinValue;
        for (var i = 0; i < live; i++)
        {
            var left = pool[i].Age / pool[i].Lifetime;
            if (left > best)
            {
                best = left;
                oldest = i;
            }
        }

        return oldest;
    }

    private static Vector3 RandomDirection(Vector3 axis, float spreadDegrees, GameRandom random)
    {
        // Uniform over the spherical cap of half-angle spread around the axis.
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - (random.Value * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = random.Value * MathF.Tau;
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(phi))) + (v * (sin * MathF.Sin(phi)));
    }
}
