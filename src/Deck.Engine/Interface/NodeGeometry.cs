namespace Deck.Engine.Interface;

/// <summary>Where a node ended up this frame: its layout rectangle, its drawn quad and its opacity.</summary>
public readonly record struct NodeGeometry(RectF LayoutRect, Quad Quad, Homography ToCanvas, float Alpha, bool FacingAway);

/// <summary>A behaviour that draws something for its node.</summary>
public interface IDrawable
{
    void Draw(ICanvasPainter painter, in NodeGeometry geometry);
}

/// <summary>A behaviour that arranges its node's children before drawing and hit testing.</summary>
public interface IArranger
{
    void Arrange(RectF ownRect);
}

/// <summary>A behaviour that sets its node's own size from its children, before the node's rectangle is resolved.</summary>
public interface ISizesToContent
{
    void FitToContent();
}
