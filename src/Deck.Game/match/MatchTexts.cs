namespace Deck.Game.Match;

/// <summary>The captions of the offline match screen (stored shaped and reversed).</summary>
public static class MatchTexts
{
    public const string Title = "ﺮﺗﻮﯿﭙﻣﺎﻛ ﺎﺑ ىﺯﺎﺑ"; // playing against the computer
    public const string YourTurn = "ﺎﻤﺷ ﺖﺑﻮﻧ"; // your turn
    public const string OpponentTurn = "ﻒﯾﺮﺣ ﺖﺑﻮﻧ"; // the opponent's turn
    public const string ChooseStat = "ﻦﻛ ﺏﺎﺨﺘﻧﺍ ﺍﺭ ﺖﺗﺭﺎﻛ ﯽﮔﮋﯾﻭ ﻚﯾ"; // choose a stat of your card
    public const string OpponentChoosing = "ﺖﺳﺍ ﺏﺎﺨﺘﻧﺍ ﻝﺎﺣ ﺭﺩ ﻒﯾﺮﺣ"; // the opponent is choosing
    public const string RoundWon = "ىﺩﺮﺑ ﺍﺭ ﺭﻭﺩ ﻦﯾﺍ"; // you won this round
    public const string RoundLost = "ﯽﺘﺧﺎﺑ ﺍﺭ ﺭﻭﺩ ﻦﯾﺍ"; // you lost this round
    public const string RoundDraw = "ﺪﺷ ىﻭﺎﺴﻣ ﺭﻭﺩ"; // the round is a draw
    public const string You = "ﺎﻤﺷ"; // you
    public const string Opponent = "ﻒﯾﺮﺣ"; // opponent
    public const string MatchWon = "ىﺪﺷ ﻩﺪﻧﺮﺑ"; // you won
    public const string MatchLost = "ﯽﺘﺧﺎﺑ"; // you lost
    public const string ExitQuestion = "؟ىﻮﺷﯽﻣ ﺝﺭﺎﺧ ىﺯﺎﺑ ﺯﺍ"; // leave the match?
    public const string Yes = "ﻪﻠﺑ"; // yes
    public const string No = "ﻪﻧ"; // no
}
