using System.Numerics;
using Tillmora.Engine.Core;

namespace Tillmora.Engine.UI;

/// <summary>
/// Small pictures thrown out from the node's pivot that fly, fall, shrink and fade (sparkles, leaves,
/// coins). Particles live in a fixed array, so emitting never allocates once the emitter exists.
/// </summary>
public class ParticleEmitter : UINode
{
    private readonly Particle[] particles;
    private readonly Random random;
    private float emitDebt;

    public ParticleEmitter(string? name = null, int capacity = 64, int seed = 0)
        : base(name)
    {
        particles = new Particle[Math.Max(1, capacity)];
        random = seed == 0 ? new Random() : new Random(seed);
    }

    public string? Picture { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    public bool Playing { get; private set; }

    public float Lifetime { get; set; } = 1.2f;

    public float SpeedMin { get; set; } = 150f;

    public float SpeedMax { get; set; } = 350f;

    /// <summary>Direction of emission in degrees (90 is up) and the spread either side.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 40f;

    /// <summary>Acceleration in canvas units per second squared (negative falls).</summary>
    public Vector2 Gravity { get; set; } = new(0, -600f);

    public float StartSize { get; set; } = 40f;

    public float EndSize { get; set; } = 10f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Spin in degrees per second, chosen between minus and plus this.</summary>
    public float Spin { get; set; } = 180f;

    public ReadOnlySpan<Particle> Particles => particles;

    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var p in particles.AsSpan())
            {
                if (p.Age < p.Life)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Play() => Playing = true;

    public void Stop() => Playing = false;

    /// <summary>Throws out a number of particles at once.</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Emit();
        }
    }

    protected override void Update(float deltaTime)
    {
        if (Playing)
        {
            emitDebt += Rate * deltaTime;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit();
            }
        }

        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += deltaTime;
            p.Velocity += Gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.SpinSpeed * deltaTime;
        }
    }

    private void Emit()
    {
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age < p.Life)
            {
                continue;
            }

            var angle = (Direction + ((float)((random.NextDouble() * 2) - 1) * Spread)) * (MathF.PI / 180f);
            var speed = SpeedMin + ((float)random.NextDouble() * (SpeedMax - SpeedMin));
            p = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0,
                Life = Lifetime * (0.8f + (0.4f * (float)random.NextDouble())),
                Rotation = (float)random.NextDouble() * 360f,
                SpinSpeed = ((float)random.NextDouble() * 2 - 1) * Spin,
            };
            return;
        }
    }

    /// <summary>One live particle; positions are in the emitter's local space.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float SpinSpeed;

        public readonly float Progress => Life <= 0 ? 1 : Math.Clamp(Age / Life, 0, 1);
    }
}
