using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.Particles;

/// <summary>
/// Little quads thrown from the object's position: in bursts (<see cref="Emit"/>) and at a steady rate while
/// emitting, each living a random lifetime, leaving at a random speed within a cone, pulled by gravity, and
/// changing size and colour over its life. They move in canvas space, so moving the emitter leaves them be.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Spin;
        public float Rotation;
    }

    private Particle[] particles = new Particle[64];
    private int count;
    private float emitDebt;

    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    public bool PlayOnAwake { get; set; }

    public bool IsEmitting { get; private set; }

    public float MinLifetime { get; set; } = 0.6f;

    public float MaxLifetime { get; set; } = 1.2f;

    /// <summary>Canvas units per second.</summary>
    public float MinSpeed { get; set; } = 100f;

    public float MaxSpeed { get; set; } = 300f;

    /// <summary>The middle of the cone, degrees counter-clockwise from the right (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>The cone's full width in degrees (360 throws everywhere).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Canvas units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    public float StartSize { get; set; } = 24f;

    public float EndSize { get; set; } = 4f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Turns per second at most, either way.</summary>
    public float MaxSpin { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>The random source of this emitter (seed it for repeatable tests).</summary>
    public IRandomSource Random { get; set; } = Platform.Random;

    public int AliveCount => count;

    protected override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    public void Play() => IsEmitting = true;

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        IsEmitting = false;
        emitDebt = 0f;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>A burst of <paramref name="amount"/> particles now.</summary>
    public void Emit(int amount)
    {
        var origin = Origin();
        for (var i = 0; i < amount && count < MaxParticles; i++)
            Spawn(origin);
    }

    private Vector2 Origin() => Transform is RectTransform rt ? Vector2.Transform(rt.Rect.Center, rt.WorldMatrix) : Vector2.Transform(Vector2.Zero, Transform.WorldMatrix);

    private void Spawn(Vector2 origin)
    {
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        if (count >= particles.Length)
            return;
        var angle = (Direction + (Random.Value() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = MinSpeed + (MaxSpeed - MinSpeed) * Random.Value();
        particles[count++] = new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.01f, MinLifetime + (MaxLifetime - MinLifetime) * Random.Value()),
            Spin = (Random.Value() * 2f - 1f) * MaxSpin * 360f,
        };
    }

    protected override void Update() => Advance(DeltaTime);

    public void Advance(float dt)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one takes the dead one's place.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (IsEmitting && Rate > 0f)
        {
            emitDebt += Rate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0)
                Emit(n);
        }
    }

    /// <summary>Where particle <paramref name="index"/> is, in canvas units, and how far through its life (0..1).</summary>
    public (Vector2 Position, float Life) GetParticle(int index) => (particles[index].Position, particles[index].Age / particles[index].Lifetime);

    public void Draw(DrawList list)
    {
        var alpha = ContentGroup.AlphaOf(SceneObject);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = StartSize + (EndSize - StartSize) * t;
            var color = Color.Lerp(StartColor, EndColor, t);
            color = color with { A = color.A * alpha };
            if (color.A <= 0f || size <= 0f)
                continue;
            var matrix = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(size)
                * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position);
            list.AddQuad(matrix, new Vector2(size, size), Sprite, color);
        }
    }
}
