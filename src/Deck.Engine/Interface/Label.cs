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

    private readonly TextLayoutSlot _layout = new();

    public void Draw(ICanvasPainter painter, in NodeGeometry geometry)
    {
        var alpha = Color.A * geometry.Alpha;
        if (alpha <= 0f || Text.Length == 0)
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
        painter.DrawText(Text, quad, style, Color.WithAlpha(alpha), _layout);
    }

    public override string ToString() => Text;
}
