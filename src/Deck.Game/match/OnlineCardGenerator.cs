using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// Deals the online match on the player object: creates this game's own card views and sends their names one
/// by one, builds a face-down view for every name the other game sends, and puts the first pair into play
/// once both piles are there.
/// </summary>
public sealed class OnlineCardGenerator : Behaviour
{
    public const string SpawnCall = "RPCSpawn";
    public const string LocalName = "Local";
    public const string RemainingName = "RemainingText";
    public const string RemainingOpponentName = "RemainingOpponentText";
    public const float BeginDelay = 1f;
    public const float TakeCardDelay = 1.5f;

    /// <summary>How long the first pair waits for the other game's cards before the match is given up.</summary>
    public const float CardsWaitLimit = 10f;

    /// <summary>The largest hand there is; a friend may bring any hand size up to it.</summary>
    public const int LargestHand = 10;

    public NodeTemplate? card;
    public SceneNode? cardtemp;
    public List<string> EnemyHandCards = [];
    public SceneNode? enemyList;
    public SceneNode? playerList;
    public SceneNode? activeEnemy;
    public SceneNode? activePlayer;
    public SceneNode? remaining;
    public SceneNode? remainingOpponent;
    public SharedObject? NetView;
    public SoundSource? CardFlip;

    private float _waited;
    private int _lastEnemyCount = -1;
    private float _enemyStableFor;
    private bool _leaving;

    /// <summary>True on this game's own player object.</summary>
    public bool IsOwn => Node.Get<SharedObject>()?.IsMine ?? false;

    /// <summary>
    /// Called when the match screen is built: a new online match in the session, and this game's hand size
    /// (the hand is still whole then; the views use it up).
    /// </summary>
    public static void NewMatch(World world)
    {
        var session = GameSession.Of(world);
        session.Match.OnlineMatch = new MatchState();
        session.Match.OnlineHandSize = session.Run.HandCards.Count;
        session.Match.OnlineCardsReceived = 0;
        session.Match.OnlineTurnSaid = false;
        session.Match.OnlineRulesBroken = null;
        session.Match.OnlineHeldResults.Clear();
        Rematch.Remember(session);
    }

    private GameSession Session => GameSession.Of(World);

    private int MatchHandSize => Session.Match.OnlineHandSize;

    /// <summary>True once the first pair is in play.</summary>
    public bool Dealt { get; private set; }

    protected override void OnActivating()
    {
        NetView = Node.Get<SharedObject>();
        NetView?.On(SpawnCall, call => RPCSpawn(call.Arguments.Count == 1 && call.Arguments[0].Kind == ArgumentKind.Text ? call.TextAt(0) : null));
    }

    protected override void OnStart()
    {
        EnemyHandCards = RunPart.Of(World).TempHandCards;
        if (!IsOwn)
        {
            return;
        }

        Node.Name = LocalName;
        remaining = World.Find(RemainingName);
        remainingOpponent = World.Find(RemainingOpponentName);
        var size = MatchHandSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetCount(remaining, size);
        SetCount(remainingOpponent, size);
        RunLater(nameof(Begin), BeginDelay, Begin);
    }

    /// <summary>How long the notice of a broken rule stands before the game leaves the room.</summary>
    public const float NoticeSeconds = 3f;

    private float _noticeShown;

    protected override void OnFrame(float deltaTime)
    {
        var session = OnlineRooms.Session(World);
        if (IsOwn && Session.Match.OnlineRulesBroken is { } reason && session is { IsConnected: true })
        {
            _noticeShown += deltaTime;
            if (_noticeShown >= NoticeSeconds)
            {
                session.DropConnection(reason);
            }
        }

        if (!_leaving && IsOwn && session != null && !session.IsConnected)
        {
            _leaving = true;
            // A connection lost for good (the seat was not taken back in time) takes the player home: the hub says why.
            if (!session.DisconnectAsked && !Session.Match.OnlineMatch.Over && !Session.Run.JustWon && !Session.Run.JustLost)
            {
                LobbyNotice.ShowOnNextScreen(World, LobbyTexts.ConnectionLost);
            }

            World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.FadeTo(ScreenNames.CategorySelection);
        }
    }

    public void Begin()
    {
        playerList = World.FindWithTag(CardDisplay.PlayerHandTag);
        var template = card ?? CardView.Template(World, CardViewSize.Large);
        var n = MatchHandSize;
        for (var index = 0; index < n; index++)
        {
            cardtemp = World.Create(template, playerList);
            cardtemp.Add<CardGlide>();
            if (EnemyHandCards.Count > 0)
            {
                NetView?.Send(SpawnCall, CallTarget.Others, EnemyHandCards[0]);
                EnemyHandCards.RemoveAt(0);
            }
        }

        RunLater(nameof(takeCard), TakeCardDelay, takeCard);
    }

    /// <summary>
    /// One card of the other game's hand. A name the catalogue does not know, or more cards than a hand can
    /// hold, is refused: the match is then left as if the connection were lost.
    /// </summary>
    public void RPCSpawn(string? firstCardName)
    {
        if (Session.Match.OnlineMatch.Over)
        {
            return;
        }

        var problem = OnlineRules.CheckCard(World.Services.Get<CardLibrary>(), Session.Run.SelectedCategory, firstCardName)
            ?? (Session.Match.OnlineCardsReceived >= HandLimit() ? "the other game sent more cards than its hand can hold" : null)
            ?? (Session.Match.OnlineMatch.PairInPlay || Session.Match.OnlineMatch.Rounds > 0 ? "the other game sent a card after the deal" : null);
        if (problem != null)
        {
            Session.Match.RefuseOnline(World.Services.Log, problem);
            return;
        }

        Session.Match.OnlineCardsReceived++;
        Session.Run.EnemyHandCards.Add(firstCardName!);
        enemyList = World.FindWithTag(CardDisplay.EnemyHandTag);
        if (enemyList == null)
        {
            return;
        }

        cardtemp = World.Create(card ?? CardView.Template(World, CardViewSize.Large), enemyList);
        cardtemp.RotationY = 180f;
        cardtemp.Add<CardGlide>();
    }

    /// <summary>In a random room both hands have the same size; a friend may have picked another size.</summary>
    private int HandLimit() =>
        RunPart.Of(World).WithFriend ? LargestHand : MatchHandSize;

    /// <summary>
    /// The first pair into play. It waits (a frame at a time, up to <see cref="CardsWaitLimit"/>) until the
    /// other game's cards are all there and have taken their records, so the piles never start short.
    /// </summary>
    public void takeCard()
    {
        // A match that ended before the deal (the other player left) waits for no cards.
        if (Session.Match.OnlineMatch.Over)
        {
            return;
        }

        if (!OtherHandReady())
        {
            _waited += World.Clock.DeltaTime;
            if (_waited >= CardsWaitLimit)
            {
                OnlineRooms.Session(World)?.DropConnection("the other game's cards did not come");
                return;
            }

            RunLater(nameof(takeCard), 0f, takeCard);
            return;
        }

        enemyList = MatchTable.EnemyPile(World);
        playerList = MatchTable.PlayerPile(World);
        activePlayer = MatchTable.PlayerSlot(World);
        activeEnemy = MatchTable.EnemySlot(World);
        var match = Session.Match.OnlineMatch;
        match.NextPair();
        MatchTable.NextPair(World, CardFlip);
        MatchTable.ShowHighlight(match.PlayerTurn ? activePlayer?.FirstChild : activeEnemy?.FirstChild);
        Dealt = true;

        // A result the other game sent before this pair was in play is taken now.
        World.FindAll<OnlineCompare>().FirstOrDefault(c => !c.IsOwnObject)?.TakeHeldResult();
    }

    /// <summary>
    /// Both hands are in the match: every own card and every card the other game sent has taken its place in
    /// the match's piles (a view reports its record when it starts).
    /// </summary>
    private bool OtherHandReady()
    {
        var match = Session.Match.OnlineMatch;
        var received = Session.Match.OnlineCardsReceived;
        if (received == 0 || match.OpponentPile.Count < received || match.PlayerPile.Count < MatchHandSize)
        {
            return false;
        }

        // A random opponent brings a hand of our size; a friend's size is only known once the names stop coming.
        if (!Session.Run.WithFriend)
        {
            return received >= MatchHandSize;
        }

        if (received != _lastEnemyCount)
        {
            _lastEnemyCount = received;
            _enemyStableFor = 0f;
            return false;
        }

        _enemyStableFor += World.Clock.DeltaTime;
        return _enemyStableFor >= 0.5f;
    }

    private static void SetCount(SceneNode? node, string text)
    {
        var label = node?.GetInSubtree<Label>();
        if (label != null)
        {
            label.Text = text;
        }
    }
}
