using System.Numerics;
using Raylib_cs;

namespace Deck.Engine.Raylib;

public enum DrawOpKind
{
    Rectangle,
    RoundedRectangle,
    Triangle,
    Texture,
    TexturedQuad,
    TextLine,
    ClipBegin,
    ClipEnd,
}

/// <summary>
/// One Raylib drawing call of a recorded frame, with everything needed to make it again. <see cref="Clip"/> is
/// the window clip in force when it was made (empty when none), so a call can be made again on its own.
/// </summary>
public readonly record struct DrawOp(
    DrawOpKind Kind,
    Rectangle Destination = default,
    Rectangle Source = default,
    Color Color = default,
    float Value = 0,
    Texture2D Texture = default,
    Vector2 A = default,
    Vector2 B = default,
    Vector2 C = default,
    Vector2 D = default,
    Font Font = default,
    string? Text = null,
    Rectangle Clip = default)
{
    /// <summary>The laid-out line a text call draws, and its face (the text of the line is <see cref="Text"/>).</summary>
    internal LaidOutLine? Line { get; init; }

    internal FontFace? Face { get; init; }

    /// <summary>
    /// Where in the window a picture call sets the pixels whatever lies beneath (its texture opaque there,
    /// filtering and edges allowed for), in window coordinates; empty for none.
    /// </summary>
    internal Rectangle Hides { get; init; }
}

/// <summary>
/// The Raylib calls of one drawn frame in order, taken with nothing left out as hidden, so that a bare
/// Raylib program can draw the same picture and be timed against the game (bench/Deck.Bench).
/// </summary>
public sealed class DrawList
{
    public List<DrawOp> Ops { get; } = new();

    public int Count(DrawOpKind kind) => Ops.Count(o => o.Kind == kind);

    internal void Add(in DrawOp op) => Ops.Add(op);

    internal void Clear() => Ops.Clear();
}
