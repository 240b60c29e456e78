namespace Deck.Game.Profile;

/// <summary>
/// The report of an unexpected error that stopped the last run, set among the services by the launcher when this
/// run is the first to start since: the opening screen tells the player where it is, once.
/// </summary>
public sealed class EarlierCrash(string reportPath)
{
    public string ReportPath { get; } = reportPath;

    /// <summary>The report's file name, which the notice shows (the log has the whole path).</summary>
    public string FileName => Path.GetFileName(ReportPath);

    public bool Told { get; set; }
}
