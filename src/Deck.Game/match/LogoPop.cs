using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>Brings a banner in with a short springy grow, then lets it breathe gently.</summary>
public sealed class LogoPop : Behaviour
{
    private float _time;

    public float GrowSeconds { get; set; } = 0.25f;

    protected override void OnActivating() => Node.Scale = new Vector2(0.6f, 0.6f);

    protected override void OnFrame(float deltaTime)
    {
        _time += deltaTime;
        var scale = _time < GrowSeconds
            ? 0.6f + 0.4f * Easing.OutBack(_time / GrowSeconds)
            : 1f + 0.025f * MathF.Sin((_time - GrowSeconds) * 4f);
        Node.Scale = new Vector2(scale, scale);
    }
}
