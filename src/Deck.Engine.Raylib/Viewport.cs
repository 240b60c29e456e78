using System.Numerics;

namespace Deck.Engine.Raylib;

/// <summary>The canvas fitted into the window at one scale, centred, with bars on the spare sides.</summary>
internal readonly record struct Viewport(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public static Viewport Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        var scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        return new Viewport(scale, (windowWidth - canvas.X * scale) / 2, (windowHeight - canvas.Y * scale) / 2, canvas.X, canvas.Y);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public Vector2 ToCanvas(Vector2 windowPoint) => new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);
}
