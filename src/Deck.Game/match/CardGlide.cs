using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// Makes a card travel to its new pile or slot instead of jumping there: the mover notes where and how
/// large the card was drawn, and the pile's layout starts the card from there and eases it home, if asked
/// growing or shrinking it to its new size on the way. A card may first wait where it was for a moment (the next
/// pair waits on its piles while the cards of the round just played travel to theirs). The card belongs
/// to its new pile from the start: only where it is drawn lags behind.
/// </summary>
public sealed class CardGlide : Behaviour
{
    public const float Seconds = 0.32f;

    private Vector2? _from;
    private float _fromWidth;
    private Vector2 _offset;
    private float _hold;
    private float _seconds = Seconds;
    private float _time = Seconds;
    private float _startFactor = 1f;
    private float _targetScale = 1f;
    private bool _scaling;
    private bool _resize;

    /// <summary>True while the card is still on its way (or waiting to start).</summary>
    public bool Moving => _from != null || _time < _hold + _seconds;

    /// <summary>True while the card is on a journey that changes its size (the travels of a round's end).</summary>
    public bool Resizing => _resize && Moving;

    /// <summary>Call just before moving the card to another parent (and setting its new scale).</summary>
    /// <param name="card">The card about to move.</param>
    /// <param name="hold">Seconds it stays drawn where it was before it sets off.</param>
    /// <param name="seconds">Seconds of the journey itself.</param>
    /// <param name="resize">Whether the card also grows or shrinks from its old size to its new one on the way.</param>
    public static void Launch(SceneNode card, float hold = 0f, float seconds = Seconds, bool resize = false)
    {
        var glide = card.Get<CardGlide>();
        if (glide != null)
        {
            var bounds = card.Geometry.Quad.Bounds;
            glide._from = bounds.Center;
            glide._fromWidth = bounds.Width;
            glide._hold = Math.Max(0f, hold);
            glide._seconds = Math.Max(1e-3f, seconds);
            glide._resize = resize;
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
            // The mover has set the card's new scale: the card starts at the size it was drawn and grows or shrinks to it.
            _targetScale = Node.Scale.X;
            var targetWidth = Node.Layout.Size.X * _targetScale * parentScale;
            _startFactor = targetWidth > 0 && _fromWidth > 0 ? _fromWidth / targetWidth : 1f;
            _scaling = _resize && MathF.Abs(_startFactor - 1f) > 1e-3f;
        }

        if (_time >= _hold + _seconds)
        {
            EndScaling();
            return Vector2.Zero;
        }

        var progress = _time <= _hold ? 0f : Easing.OutCubic((_time - _hold) / _seconds);
        if (_scaling)
        {
            var factor = _startFactor + (1f - _startFactor) * progress;
            Node.Scale = new Vector2(_targetScale * factor, _targetScale * factor);
        }

        return _offset * (1f - progress);
    }

    protected override void OnFrame(float deltaTime) => _time += deltaTime;

    private void EndScaling()
    {
        if (_scaling)
        {
            _scaling = false;
            Node.Scale = new Vector2(_targetScale, _targetScale);
        }
    }
}
