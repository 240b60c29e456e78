namespace Deck.Game.Match;

/// <summary>The captions of the match screens (stored shaped and reversed).</summary>
public static class MatchTexts
{
    public const string Title = "ﺮﺗﻮﯿﭙﻣﺎﮐ ﺎﺑ ﯼﺯﺎﺑ"; // playing against the computer
    public const string YourTurn = "ﺎﻤﺷ ﺖﺑﻮﻧ"; // your turn
    public const string OpponentTurn = "ﻒﯾﺮﺣ ﺖﺑﻮﻧ"; // the opponent's turn
    public const string ChooseStat = "ﻦﮐ ﺏﺎﺨﺘﻧﺍ ﺍﺭ ﺖﺗﺭﺎﮐ ﯽﮔﮋﯾﻭ ﮏﯾ"; // choose a stat of your card
    public const string OpponentChoosing = "ﺖﺳﺍ ﺏﺎﺨﺘﻧﺍ ﻝﺎﺣ ﺭﺩ ﻒﯾﺮﺣ"; // the opponent is choosing
    public const string RoundWon = "ﯼﺩﺮﺑ ﺍﺭ ﺭﻭﺩ ﻦﯾﺍ"; // you won this round
    public const string RoundLost = "ﯽﺘﺧﺎﺑ ﺍﺭ ﺭﻭﺩ ﻦﯾﺍ"; // you lost this round
    public const string RoundDraw = "ﺪﺷ ﯼﻭﺎﺴﻣ ﺭﻭﺩ"; // the round is a draw
    public const string You = "ﺎﻤﺷ"; // you
    public const string Opponent = "ﻒﯾﺮﺣ"; // opponent
    public const string MatchWon = "ﯼﺪﺷ ﻩﺪﻧﺮﺑ"; // you won
    public const string MatchLost = "ﯽﺘﺧﺎﺑ"; // you lost
    public const string MatchDrawn = "ﯼﻭﺎﺴﻣ"; // a draw
    public const string OpponentLeftMatch = "ﺩﺮﮐ ﮎﺮﺗ ﺍﺭ ﯼﺯﺎﺑ ﻒﯾﺮﺣ"; // the opponent left the match
    public const string RoundLimitReached = "ﺖﺳﺍ ﻩﺪﻧﺮﺑ ﺮﺘﺸﯿﺑ ﺕﺭﺎﮐ ؛ﺪﯿﺳﺭ ﺎﻫﺭﻭﺩ ﻒﻘﺳ ﻪﺑ"; // the round limit was reached; more cards wins
    public const string TimeRanOut = "ﺪﺷ ﻡﺎﻤﺗ ﺖﺑﻮﻧ ﻥﺎﻣﺯ"; // the turn's time ran out
    public const string YourTimeRanOut = "ﺩﺮﮐ ﺏﺎﺨﺘﻧﺍ ﺖﯾﺍﺮﺑ ﺮﺗﻮﯿﭙﻣﺎﮐ :ﺪﺷ ﻡﺎﻤﺗ ﺖﻧﺎﻣﺯ"; // your time ran out: the computer picked for you
    public const string OpponentTimeRanOut = "ﺩﺮﮐ ﺏﺎﺨﺘﻧﺍ ﺶﯾﺍﺮﺑ ﺮﺗﻮﯿﭙﻣﺎﮐ :ﺪﺷ ﻡﺎﻤﺗ ﻒﯾﺮﺣ ﻥﺎﻣﺯ"; // the opponent's time ran out: the computer picks for them
    public const string PositionRepeated = "ﺖﺳﺍ ﻩﺪﻧﺮﺑ ﺮﺘﺸﯿﺑ ﺕﺭﺎﮐ ؛ﺪﺷ ﯼﺭﺍﺮﮑﺗ ﺖﯿﻌﺿﻭ"; // the position repeated; more cards wins
    public const string ExitQuestion = "؟ﯼﻮﺷﯽﻣ ﺝﺭﺎﺧ ﯼﺯﺎﺑ ﺯﺍ"; // leave the match?
    public const string LeavingIsALoss = "ﺩﻮﺷﯽﻣ ﺏﺎﺴﺣ ﺖﺧﺎﺑ ﯼﺯﺎﺑ ﺯﺍ ﺝﻭﺮﺧ"; // leaving the match counts as a loss
    public const string Yes = "ﻪﻠﺑ"; // yes
    public const string No = "ﻪﻧ"; // no
    public const string LowerWins = "ﺖﺳﺍ ﻩﺪﻧﺮﺑ ﺮﺘﻤﮐ"; // lower wins
    public const string RoundsPlayed = "ﺭﻭﺩ ﺩﺍﺪﻌﺗ"; // number of rounds
    public const string CoinsEarned = "ﻪﮑﺳ"; // coins
    public const string StarsEarned = "ﻩﺭﺎﺘﺳ"; // stars
    public const string PlayAgain = "ﻦﮐ ﯼﺯﺎﺑ ﻩﺭﺎﺑﻭﺩ"; // play again
    public const string Hub = "ﻪﻧﺎﺧ"; // home (the hub)
    public const string Seconds = "ﻪﯿﻧﺎﺛ"; // seconds
    public const string RulesBroken = "ﺩﻮﺑ ﻥﻮﻧﺎﻗ ﻑﻼﺧ ﻒﯾﺮﺣ ﯼﺯﺎﺑ"; // the opponent's game broke the rules
    public const string NoResult = "ﺪﺷ ﻡﺎﻤﺗ ﻪﺠﯿﺘﻧ ﻥﻭﺪﺑ ﻪﻘﺑﺎﺴﻣ"; // the match ended without a result
    public const string OpponentReconnecting = "ﻩﺭﺎﺑﻭﺩ ﻝﺎﺼﺗﺍ ﻝﺎﺣ ﺭﺩ ﻒﯾﺮﺣ"; // the opponent is reconnecting
    public const string OwnReconnecting = "ﻩﺭﺎﺑﻭﺩ ﻝﺎﺼﺗﺍ ﻝﺎﺣ ﺭﺩ ؛ﺪﺷ ﻊﻄﻗ ﻁﺎﺒﺗﺭﺍ"; // the connection dropped; reconnecting

    /// <summary>"the opponent is reconnecting… 17": the seconds its seat is still held.</summary>
    public static string Reconnecting(int secondsLeft) =>
        secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) + " …" + OpponentReconnecting;

    /// <summary>The two values of a reveal, each side's name next to its own value, so the line reads right in either direction.</summary>
    public static string Values(MatchState match) =>
        You + "   " + Cards.ShownScore.StatText(match.PlayerValue) + "  :  " + Cards.ShownScore.StatText(match.OpponentValue) + "   " + Opponent;

    /// <summary>A turn clock's time left in whole seconds, rounded up ("20 seconds").</summary>
    public static string TimeLeft(float seconds) =>
        Seconds + " " + ((int)MathF.Ceiling(seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stat a reveal compares, and "lower wins" where the lower value wins ("acceleration: lower wins").</summary>
    public static string Stat(MatchState match)
    {
        var type = match.PlayerCard?.type ?? match.OpponentCard?.type;
        var labels = type switch
        {
            "Car" => Cards.CardTexts.CarLabels,
            "Plane" => Cards.CardTexts.PlaneLabels,
            _ => null,
        };
        if (labels == null || match.PickedRow is < 1 or > 5)
        {
            return match.LowerWins ? LowerWins : "";
        }

        // Stored in display order: the label, read first, stands at the right.
        var label = labels[match.PickedRow - 1];
        return match.LowerWins ? LowerWins + " :" + label : label;
    }
}
