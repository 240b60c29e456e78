using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>A picture (or a plain colour when it has none) filling its node's rectangle.</summary>
public sealed class Image : Behaviour, IDrawable, ITapTarget
{
    public Picture? Picture { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether taps stop at this image. Decorations and overlays that must let taps through turn it off.</summary>
    public bool CatchesTaps { get; set; } = true;

    /// <summary>Nine-slice border in picture pixels; 0 stretches the whole picture.</summary>
    public float Slice { get; set; }

    /// <summary>
    /// How wide the nine-slice border is drawn, in canvas units. 0 scales the picture to fit the shorter side,
    /// which keeps a pill's round ends round; panels give a size so a large panel keeps a slim rim.
    /// </summary>
    public float SliceSize { get; set; }

    /// <summary>Rounded corners of a plain-colour image, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The left fraction of the picture that is drawn (0…1), for bars.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Tint applied by a button for its pressed and disabled looks.</summary>
    internal Rgba StateTint { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether drawing this image hides everything beneath its rectangle.</summary>
    internal bool IsOpaque(ICanvasPainter painter, in NodeGeometry geometry) =>
        geometry.Alpha >= 1f && Color.A >= 1f && StateTint.A >= 1f && Fill >= 1f &&
        (Picture == null ? CornerRadius <= 0 : Slice <= 0 && painter.IsOpaque(Picture));

    public void Draw(ICanvasPainter painter, in NodeGeometry geometry)
    {
        var alpha = Math.Clamp(Color.A, 0f, 1f) * geometry.Alpha;
        if (alpha <= 0f)
        {
            return;
        }

        var tint = new Rgba(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, alpha * StateTint.A);
        if (Picture == null)
        {
            painter.FillQuad(geometry.Quad, tint, CornerRadius);
        }
        else
        {
            painter.DrawPicture(Picture, geometry.Quad, tint, Slice, Math.Clamp(Fill, 0f, 1f), SliceSize);
        }
    }
}
