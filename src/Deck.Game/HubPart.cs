using Deck.Engine.Scene;

namespace Deck.Game;

/// <summary>The session's part for the hub: the open category and what its bars showed last.</summary>
public sealed class HubPart
{
    /// <summary>The hub's part of the world a behaviour lives in.</summary>
    public static HubPart Of(World world) => GameSession.Of(world).Hub;

    /// <summary>True while a category is open on the hub and its hand panel is shown.</summary>
    public bool CategoryOpen { get; set; }

    /// <summary>The open category's folder name, "Nothing" after one was closed; kept across screens.</summary>
    public string? OpenCategory { get; set; }

    /// <summary>The star value the hub's star bar shows; handed over by the opening screen and the match end.</summary>
    public float StarShown { get; set; }

    /// <summary>The remaining seconds of the rest between videos minus one, as last shown.</summary>
    public float VideoRestShown { get; set; }
}
