namespace Deck.Game.Screens.Analytics;

/// <summary>How chatty the analytics service is in the game's log; each level includes the ones after it.</summary>
public enum AnalyticsLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
}
