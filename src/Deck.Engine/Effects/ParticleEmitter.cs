using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Effects;

/// <summary>Velocity added to every live particle, in effect units per second.</summary>
public sealed class VelocityOverLifetime
{
    public bool Enabled { get; set; } = true;

    public float X { get; set; }

    public float Y { get; set; }
}

/// <summary>
/// A simple particle effect drawn over its node: particles appear inside the node's rectangle, move with
/// their start speed plus the velocity-over-lifetime setting, and fade out over their lifetime.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IDrawable
{
    private readonly List<Particle> _particles = new();
    private float _emitDebt;

    public Picture? Picture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public float RatePerSecond { get; set; } = 8;

    public float Lifetime { get; set; } = 4;

    public Vector2 SizeRange { get; set; } = new(16, 40);

    public float StartSpeed { get; set; } = 20;

    public int MaxParticles { get; set; } = 80;

    public bool Emitting { get; set; } = true;

    /// <summary>Emits a burst when the effect starts, for one-off effects.</summary>
    public int Burst { get; set; }

    /// <summary>Canvas units per effect unit of velocity.</summary>
    public float UnitScale { get; set; } = 40;

    public VelocityOverLifetime Velocity { get; } = new();

    public int LiveCount => _particles.Count;

    protected override void OnStart()
    {
        for (var i = 0; i < Burst; i++)
        {
            Spawn();
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        PlaceWaiting();
        if (Emitting)
        {
            _emitDebt += RatePerSecond * deltaTime;
            while (_emitDebt >= 1 && _particles.Count < MaxParticles)
            {
                _emitDebt -= 1;
                Spawn();
            }

            _emitDebt = Math.Min(_emitDebt, 1);
        }

        var extra = Velocity.Enabled ? new Vector2(Velocity.X, -Velocity.Y) * UnitScale : Vector2.Zero;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Position += (p.Velocity + extra) * deltaTime;
            _particles[i] = p;
        }
    }

    public void Draw(ICanvasPainter painter, in NodeGeometry geometry)
    {
        var rect = geometry.LayoutRect;
        foreach (var p in _particles)
        {
            if (!p.HasPlace)
            {
                continue;
            }

            var life = p.Age / Lifetime;
            var alpha = Color.A * geometry.Alpha * Math.Clamp(MathF.Min(life * 4, (1 - life) * 2), 0, 1);
            var center = new Vector2(rect.X, rect.Y) + p.Position;
            var quad = geometry.ToCanvas.Apply(new RectF(center.X - p.Size / 2, center.Y - p.Size / 2, p.Size, p.Size));
            if (Picture != null)
            {
                painter.DrawPicture(Picture, quad, Color.WithAlpha(alpha), 0, 1);
            }
            else
            {
                painter.FillQuad(quad, Color.WithAlpha(alpha), p.Size / 2);
            }
        }
    }

    // A particle's place is drawn as a share of the node's size. A burst at the start comes before the node
    // has a place; its particles wait for one, or they would all sit in the top-left corner.
    private void Spawn()
    {
        var random = World.Services.Random;
        var angle = random.Range(0f, MathF.PI * 2);
        var particle = new Particle
        {
            Share = new Vector2(random.Range(0f, 1f), random.Range(0f, 1f)),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * StartSpeed,
            Size = random.Range(SizeRange.X, SizeRange.Y),
        };
        _particles.Add(Placed(particle, Node.Geometry.LayoutRect));
    }

    private void PlaceWaiting()
    {
        var rect = Node.Geometry.LayoutRect;
        for (var i = 0; i < _particles.Count; i++)
        {
            if (!_particles[i].HasPlace)
            {
                _particles[i] = Placed(_particles[i], rect);
            }
        }
    }

    private static Particle Placed(Particle p, RectF rect)
    {
        if (rect.Width > 0 && rect.Height > 0)
        {
            p.Position = p.Share * new Vector2(rect.Width, rect.Height);
            p.HasPlace = true;
        }

        return p;
    }

    private struct Particle
    {
        public Vector2 Share;
        public bool HasPlace;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Size;
        public float Age;
    }
}
