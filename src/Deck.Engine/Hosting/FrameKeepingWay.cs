namespace Deck.Engine.Hosting;

/// <summary>How a window keeps its last frame, so that the next one needs only what changed drawn again.</summary>
public enum FrameKeepingWay
{
    /// <summary>In the back buffer where the display can show part of it without a swap, else in a framebuffer.</summary>
    Best,

    /// <summary>Only in the back buffer; where the display cannot do that, every frame is drawn whole.</summary>
    BackBuffer,

    /// <summary>Only as a copy in a framebuffer of the window's size.</summary>
    Framebuffer,

    /// <summary>Not at all: every frame is drawn whole (for a graphics driver that misbehaves with a kept frame).</summary>
    Off,
}
