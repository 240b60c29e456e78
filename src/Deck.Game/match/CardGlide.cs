using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// Makes a card travel to its new pile or slot instead of jumping there: the mover notes where the card
/// was drawn, and the pile's layout starts the card from that point and eases it home.
/// </summary>
public sealed class CardGlide : Behaviour
{
    public const float Seconds = 0.32f;

    private Vector2? _from;
    private Vector2 _offset;
    private float _time = Seconds;

    /// <summary>Call just before moving the card to another parent.</summary>
    public static void Launch(SceneNode card)
    {
        var glide = card.Get<CardGlide>();
        if (glide != null)
        {
            glide._from = card.Geometry.Quad.Bounds.Center;
        }
    }

    /// <summary>The card's extra displacement now, in its parent's units; the pile layout adds it.</summary>
    /// <param name="target">Where the card's centre lands in canvas units without the glide.</param>
    /// <param name="parentScale">Canvas units per parent unit.</param>
    public Vector2 Offset(Vector2 target, float parentScale)
    {
        if (_from is { } from)
        {
            _from = null;
            _time = 0f;
            _offset = parentScale > 0 ? (from - target) / parentScale : Vector2.Zero;
        }

        if (_time >= Seconds)
        {
            return Vector2.Zero;
        }

        return _offset * (1f - Easing.OutCubic(_time / Seconds));
    }

    protected override void OnFrame(float deltaTime) => _time += deltaTime;
}
