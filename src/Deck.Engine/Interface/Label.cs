using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>A line (or wrapped block) of text drawn inside its node's rectangle.</summary>
public sealed class Label : Behaviour, IDrawable, ITapTarget
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    public bool Bold { get; set; }

    public bool Wrap { get; set; }

    public Rgba? Shadow { get; set; }

    public bool CatchesTaps { get; set; }

    /// <summary>
    /// Where a text cursor stands, as an index into <see cref="Text"/>; -1 for none. The cursor is drawn
    /// between the letters, not as one of them, so showing or hiding it never moves the text.
    /// </summary>
    public int CaretIndex { get; set; } = -1;

    private readonly TextLayoutSlot _layout = new();
    private readonly CaretPlace _caret = new();

    public void Draw(ICanvasPainter painter, in NodeGeometry geometry)
    {
        var alpha = Color.A * geometry.Alpha;
        if (alpha <= 0f || (Text.Length == 0 && CaretIndex < 0))
        {
            return;
        }

        // Scaled and turned nodes draw their text at the size and width they appear at.
        var quad = geometry.Quad;
        var layout = geometry.LayoutRect;
        var height = ((quad.BottomLeft.Y - quad.TopLeft.Y) + (quad.BottomRight.Y - quad.TopRight.Y)) / 2;
        var width = ((quad.TopRight.X - quad.TopLeft.X) + (quad.BottomRight.X - quad.BottomLeft.X)) / 2;
        var heightScale = layout.Height > 0 ? height / layout.Height : 1;
        var widthScale = layout.Width > 0 ? width / layout.Width : 1;
        var squash = heightScale > 0 ? widthScale / heightScale : 1;
        var style = new TextStyle(FontSize * heightScale, Align, VerticalAlign, Bold, Wrap, Shadow, squash);
        if (Text.Length > 0)
        {
            painter.DrawText(Text, quad, style, Color.WithAlpha(alpha), _layout);
        }

        if (CaretIndex >= 0 && !Wrap)
        {
            DrawCaret(painter, quad.Bounds, style, Color.WithAlpha(alpha));
        }
    }

    private void DrawCaret(ICanvasPainter painter, RectF box, in TextStyle style, Rgba color)
    {
        var (before, whole) = _caret.Measure(painter, Text, Math.Min(CaretIndex, Text.Length), style);
        var start = Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - whole,
            _ => box.X + (box.Width - whole) / 2,
        };
        var lineHeight = style.Size * 1.25f;
        var middle = VerticalAlign switch
        {
            TextVerticalAlign.Top => box.Y + lineHeight / 2,
            TextVerticalAlign.Bottom => box.Y + box.Height - lineHeight / 2,
            _ => box.Y + box.Height / 2,
        };
        var thickness = MathF.Max(2f, style.Size * 0.07f);
        var x = start + before - thickness / 2;
        var top = middle - style.Size / 2;
        painter.FillQuad(Quad.From(new RectF(x, top, thickness, style.Size)), color, 0);
    }

    public override string ToString() => Text;

    /// <summary>The cursor's offset and the line's width, measured again only when the text, the place or the style changed.</summary>
    private sealed class CaretPlace
    {
        private string? _text;
        private int _index;
        private TextStyle _style;
        private (float Before, float Whole) _measured;

        public (float Before, float Whole) Measure(ICanvasPainter painter, string text, int index, in TextStyle style)
        {
            if (!ReferenceEquals(text, _text) || index != _index || style != _style)
            {
                _measured = (painter.MeasureText(text[..index], style), painter.MeasureText(text, style));
                (_text, _index, _style) = (text, index, style);
            }

            return _measured;
        }
    }
}
