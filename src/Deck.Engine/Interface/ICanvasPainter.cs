using Deck.Engine.Resources;

namespace Deck.Engine.Interface;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

public readonly record struct TextStyle(
    float Size,
    TextAlign Align = TextAlign.Center,
    TextVerticalAlign VerticalAlign = TextVerticalAlign.Middle,
    bool Bold = false,
    bool Wrap = false,
    Rgba? Shadow = null,
    float Squash = 1f);

/// <summary>
/// What the frame renderer asks of a drawing backend. Coordinates are canvas units; the backend maps the
/// canvas onto its window.
/// </summary>
public interface ICanvasPainter
{
    void FillQuad(Quad quad, Rgba color, float cornerRadius);

    /// <summary>Draws a picture into a quad. <paramref name="slice"/> is a nine-slice border in picture pixels (0 for none),
    /// drawn <paramref name="sliceSize"/> canvas units wide (0: the picture scaled to fit, see <see cref="NineSlice"/>);
    /// <paramref name="fill"/> draws only the left fraction of the picture (bars).</summary>
    void DrawPicture(Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0);

    void DrawText(string text, Quad quad, TextStyle style, Rgba color);

    /// <summary>Draws text and keeps its lines and widths in <paramref name="slot"/> for the next frame.</summary>
    void DrawText(string text, Quad quad, TextStyle style, Rgba color, TextLayoutSlot slot) => DrawText(text, quad, style, color);

    /// <summary>The width of one line of text at a style, in canvas units; 0 when the painter draws no text.</summary>
    float MeasureText(string text, TextStyle style) => 0;

    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Whether drawing calls that cannot show may be left out (false when a frame's full list is wanted).</summary>
    bool LeavesOutHidden => true;

    /// <summary>Whether every pixel of the picture is opaque, so that drawing it hides what lies beneath; false when unknown.</summary>
    bool IsOpaque(Picture picture) => false;
}

/// <summary>
/// Where a text's drawer keeps the text's last layout (lines, widths, glyphs), so that it is worked out
/// again only when the text, its size, its width or its style changed. What it holds is the drawer's own.
/// </summary>
public sealed class TextLayoutSlot
{
    public object? Layout { get; set; }
}

/// <summary>A painter that draws nothing, for headless runs.</summary>
public sealed class NullPainter : ICanvasPainter
{
    public static readonly NullPainter Instance = new();

    public void FillQuad(Quad quad, Rgba color, float cornerRadius)
    {
    }

    public void DrawPicture(Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0)
    {
    }

    public void DrawText(string text, Quad quad, TextStyle style, Rgba color)
    {
    }

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }
}
