using Deck.Engine.Interface;

namespace Deck.Engine.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>
/// The device screen as the game sees it: its size in pixels, the safe area (pixels, origin bottom-left,
/// as phones report it), orientation and density. The window backend updates it; settings may simulate a phone.
/// </summary>
public sealed class ScreenMetrics
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 2340;

    public RectF SafeArea { get; set; } = new(0, 0, 1080, 2340);

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float Dpi { get; set; } = 160;

    /// <summary>When set, the size and safe area above are fixed by settings and the window does not change them.</summary>
    public bool Simulated { get; set; }

    public void Set(int width, int height, RectF safeArea)
    {
        Width = width;
        Height = height;
        SafeArea = safeArea;
    }
}
