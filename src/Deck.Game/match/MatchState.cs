using Deck.Game.Cards;
using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>How a match came to its end.</summary>
public enum MatchEnding
{
    /// <summary>One side played its last card (or the match goes on).</summary>
    LastCard,

    /// <summary>The other side left or stopped playing.</summary>
    OpponentLeft,

    /// <summary>The match reached its longest length; the side with more cards won.</summary>
    RoundLimit,

    /// <summary>A position came back; the side with more cards won.</summary>
    Repeated,

    /// <summary>The side whose turn it was made no move in time, as the room server judged.</summary>
    TimeRanOut,
}

/// <summary>
/// One match between the local player and an opponent (the computer or another game), without any screen:
/// both piles, the pair in play, whose turn it is, the pick of this round, the counters and the result. The
/// offline screen feeds it from the computer, the online screen from the other game's messages; both screens
/// draw what it says.
/// </summary>
/// <remarks>
/// Piles are listed bottom first: the last entry is the top card, the next to come into play. A won round
/// puts both cards at the bottom of the winner's pile, the winner's own card lowest; a drawn round sends each
/// card to the bottom of its own pile.
/// <para>
/// A match also ends when a round brings back a position it had before (the same cards in the same order
/// on both sides and the same side to pick), or after <see cref="RoundLimit"/> rounds: the side with more
/// cards wins, equal counts are a draw. Both games of an online match hold mirrored piles and resolve the
/// same rounds, so both reach the same verdict at the same round, each from its own side.
/// </para>
/// </remarks>
public sealed class MatchState
{
    /// <summary>
    /// The most rounds a match lasts. Of 400 offline bot matches the longest that ended by itself took 187
    /// rounds (3 reached this limit, about 26 minutes of play); matches that ran on past 430 rounds went
    /// round in circles. A match that reaches this many ends by its cards.
    /// </summary>
    public const int RoundLimit = 200;

    private readonly List<Card> _playerPile = [];
    private readonly HashSet<string> _positions = [];
    private readonly List<Card> _opponentPile = [];

    /// <summary>The local player's pile, bottom first.</summary>
    public IReadOnlyList<Card> PlayerPile => _playerPile;

    /// <summary>The opponent's pile, bottom first.</summary>
    public IReadOnlyList<Card> OpponentPile => _opponentPile;

    /// <summary>The local player's card in play.</summary>
    public Card? PlayerCard { get; private set; }

    /// <summary>The opponent's card in play.</summary>
    public Card? OpponentCard { get; private set; }

    /// <summary>The local player has the turn.</summary>
    public bool PlayerTurn { get; set; }

    /// <summary>The local player may still pick a stat in this turn.</summary>
    public bool CanPick { get; set; }

    /// <summary>The local player's value of the stat picked in this round.</summary>
    public float PlayerValue { get; set; }

    /// <summary>The opponent's value of the same stat.</summary>
    public float OpponentValue { get; set; }

    /// <summary>The lower value wins this round.</summary>
    public bool LowerWins { get; set; }

    /// <summary>The stat row (1…5) picked in this round, 0 before the pick.</summary>
    public int PickedRow { get; private set; }

    /// <summary>Rounds resolved so far.</summary>
    public int Rounds { get; private set; }

    /// <summary>The outcome of the last resolved round.</summary>
    public RoundOutcome LastOutcome { get; private set; } = RoundOutcome.None;

    /// <summary>Won or Lost once a pile is empty, or by the cards when the match ended by its length (Draw when equal); None while it goes on.</summary>
    public RoundOutcome Result { get; private set; } = RoundOutcome.None;

    /// <summary>The match was ended without a result (the other game broke the rules).</summary>
    public bool Voided { get; private set; }

    public bool Over => Result != RoundOutcome.None || Voided;

    /// <summary>The local player's cards: the pile and the card in play.</summary>
    public int PlayerCount => _playerPile.Count + (PlayerCard == null ? 0 : 1);

    /// <summary>The opponent's cards: the pile and the card in play.</summary>
    public int OpponentCount => _opponentPile.Count + (OpponentCard == null ? 0 : 1);

    /// <summary>Both cards of a round are in play.</summary>
    public bool PairInPlay => PlayerCard != null && OpponentCard != null;

    /// <summary>Raised after every resolved round with its outcome.</summary>
    public event Action<RoundOutcome>? RoundResolved;

    /// <summary>A dealt card goes on top of the local player's pile.</summary>
    public void AddToPlayerPile(Card card) => _playerPile.Add(card);

    /// <summary>A dealt card goes on top of the opponent's pile.</summary>
    public void AddToOpponentPile(Card card) => _opponentPile.Add(card);

    /// <summary>The match begins: the turn to one side, no pick yet.</summary>
    public void Begin(bool playerFirst)
    {
        PlayerTurn = playerFirst;
        CanPick = playerFirst;
        PlayerValue = 0f;
        OpponentValue = 0f;
        LowerWins = false;
        PickedRow = 0;
    }

    /// <summary>The top card of each pile comes into play.</summary>
    public void NextPair()
    {
        PlayerCard = TakeTop(_playerPile);
        OpponentCard = TakeTop(_opponentPile);
    }

    /// <summary>
    /// The local player picks <paramref name="row"/>: allowed only on the player's own turn, once, with a pair
    /// in play. Offline the card's row bonus is added to the player's value.
    /// </summary>
    public bool PlayerPicks(int row, float bonus = 0f)
    {
        if (Over || !PlayerTurn || !CanPick || PlayerCard == null || OpponentCard == null || row is < 1 or > 5)
        {
            return false;
        }

        PlayerValue = (float)(StatRules.Value(PlayerCard, row) + bonus);
        OpponentValue = StatRules.Value(OpponentCard, row);
        if (StatRules.LowerWins(row, PlayerCard.type))
        {
            LowerWins = true;
        }

        PickedRow = row;
        CanPick = false;
        return true;
    }

    /// <summary>
    /// The opponent picks <paramref name="row"/> (the computer's choice, or the other game's message). Rows 1,
    /// 2 and 4 clear the direction; 3 and 5 set it where the lower value wins, else leave it. A side with no
    /// card in play has no value (NaN), so such a round is not resolved.
    /// </summary>
    public void OpponentPicks(int row)
    {
        if (row is < 1 or > 5)
        {
            return;
        }

        var type = OpponentCard?.type ?? PlayerCard?.type ?? "";
        LowerWins = row switch
        {
            1 or 2 or 4 => false,
            _ => StatRules.LowerWins(row, type) || LowerWins,
        };
        PlayerValue = PlayerCard == null ? float.NaN : StatRules.Value(PlayerCard, row);
        OpponentValue = OpponentCard == null ? float.NaN : StatRules.Value(OpponentCard, row);
        PickedRow = row;
    }

    /// <summary>The outcome the opponent's pick of <paramref name="row"/> would give, without changing the match.</summary>
    public RoundOutcome OutcomeOfOpponentPick(int row)
    {
        if (PlayerCard == null || OpponentCard == null || row is < 1 or > 5)
        {
            return RoundOutcome.None;
        }

        var lower = row is 3 or 5 && StatRules.LowerWins(row, OpponentCard.type);
        return RoundRule.Decide(StatRules.Value(PlayerCard, row), StatRules.Value(OpponentCard, row), lower);
    }

    /// <summary>Ends the match without a result.</summary>
    public void Void() => Voided = true;

    /// <summary>The outcome the picked values give, without resolving the round.</summary>
    public RoundOutcome Decide() => RoundRule.Decide(PlayerValue, OpponentValue, LowerWins);

    /// <summary>
    /// Resolves the round: the winner takes both cards, or a draw sends each card home; then the next pair
    /// comes into play and the turn goes to the winner (after a draw, to the other side). When the loser's
    /// pile is empty the match has its result and the cards stay in the winner's pile. A round whose values do
    /// not compare (a missing card) is not resolved and gives None.
    /// </summary>
    public RoundOutcome Resolve()
    {
        if (Over || (PlayerCard == null && OpponentCard == null))
        {
            return RoundOutcome.None;
        }

        var outcome = Decide();
        if (outcome == RoundOutcome.None)
        {
            return RoundOutcome.None;
        }

        Rounds++;
        LastOutcome = outcome;
        PickedRow = 0;
        var player = PlayerCard;
        var opponent = OpponentCard;
        PlayerCard = null;
        OpponentCard = null;
        switch (outcome)
        {
            case RoundOutcome.Won:
                ToBottom(_playerPile, opponent);
                ToBottom(_playerPile, player);
                if (_opponentPile.Count == 0)
                {
                    Result = RoundOutcome.Won;
                    break;
                }

                NextPair();
                GiveTurn(toPlayer: true);
                break;

            case RoundOutcome.Lost:
                ToBottom(_opponentPile, player);
                ToBottom(_opponentPile, opponent);
                if (_playerPile.Count == 0)
                {
                    Result = RoundOutcome.Lost;
                    break;
                }

                NextPair();
                GiveTurn(toPlayer: false);
                break;

            default:
                ToBottom(_playerPile, player);
                ToBottom(_opponentPile, opponent);
                NextPair();
                GiveTurn(toPlayer: !PlayerTurn);
                break;
        }

        if (Result == RoundOutcome.None)
        {
            EndIfEndless();
        }

        RoundResolved?.Invoke(outcome);
        return outcome;
    }

    /// <summary>The turn goes to one side with a fresh direction; that side may pick.</summary>
    public void GiveTurn(bool toPlayer)
    {
        LowerWins = false;
        PlayerTurn = toPlayer;
        CanPick = toPlayer;
    }

    /// <summary>How the match ended; <see cref="MatchEnding.LastCard"/> while it goes on.</summary>
    public MatchEnding Ending { get; private set; }

    /// <summary>The match ends without a last round (the other side left, or a turn's time ran out).</summary>
    public void EndEarly(bool won, MatchEnding ending = MatchEnding.OpponentLeft)
    {
        if (!Over)
        {
            Result = won ? RoundOutcome.Won : RoundOutcome.Lost;
            Ending = ending;
        }
    }

    /// <summary>
    /// After a round the match goes on from: ends it by the cards when it reached <see cref="RoundLimit"/>
    /// rounds or stands where it stood after an earlier round.
    /// </summary>
    private void EndIfEndless()
    {
        var ending = Rounds >= RoundLimit ? MatchEnding.RoundLimit
            : !_positions.Add(Position()) ? MatchEnding.Repeated
            : MatchEnding.LastCard;
        if (ending == MatchEnding.LastCard)
        {
            return;
        }

        Ending = ending;
        Result = PlayerCount > OpponentCount ? RoundOutcome.Won
            : PlayerCount < OpponentCount ? RoundOutcome.Lost
            : RoundOutcome.Draw;
    }

    /// <summary>The position: who picks next, then each side's cards from the one in play down to the bottom.</summary>
    private string Position()
    {
        var text = new System.Text.StringBuilder(PlayerTurn ? "P" : "O");
        foreach (var (card, pile) in new[] { (PlayerCard, _playerPile), (OpponentCard, _opponentPile) })
        {
            text.Append('|').Append(card?.assetName);
            for (var i = pile.Count - 1; i >= 0; i--)
            {
                text.Append(',').Append(pile[i].assetName);
            }
        }

        return text.ToString();
    }

    private static Card? TakeTop(List<Card> pile)
    {
        if (pile.Count == 0)
        {
            return null;
        }

        var top = pile[^1];
        pile.RemoveAt(pile.Count - 1);
        return top;
    }

    private static void ToBottom(List<Card> pile, Card? card)
    {
        if (card != null)
        {
            pile.Insert(0, card);
        }
    }
}
