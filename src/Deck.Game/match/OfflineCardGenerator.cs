using System.Globalization;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// Deals the offline match once, when the screen starts: one card view per hand card into each pile at
/// 1 s (each view takes its own record from the hand lists), the first pair into play at 2 s.
/// </summary>
public sealed class OfflineCardGenerator : Behaviour
{
    public const float DealDelay = 1f;
    public const float FirstPairDelay = 2f;

    public NodeTemplate? card;
    public SceneNode? cardtemp;
    public List<string>? EnemyHandCards;
    public SceneNode? enemyList;
    public SceneNode? playerList;
    public SceneNode? activeEnemy;
    public SceneNode? activePlayer;
    public Label? cardCount;
    public Label? cardCountOpponent;
    public SoundSource? CardFlip;
    public SceneNode? GlobalWatcher;

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        EnemyHandCards = RunPart.Of(World).TempHandCards;
        var count = RunPart.Of(World).HandCards.Count.ToString(CultureInfo.InvariantCulture);
        if (cardCount != null)
        {
            cardCount.Text = count;
        }

        if (cardCountOpponent != null)
        {
            cardCountOpponent.Text = count;
        }

        RunLater(nameof(letsBegin), DealDelay, letsBegin);
        RunLater(nameof(takeCard), FirstPairDelay, takeCard);
        World.Find("RoomController")?.Destroy();
    }

    /// <summary>Creates every card view: for each hand card one in the player's pile and one in the computer's.</summary>
    public void letsBegin()
    {
        var n = RunPart.Of(World).HandCards.Count;
        for (var k = 0; k < n; k++)
        {
            createPlayerCard();
            createEnemyCard();
        }
    }

    public void createPlayerCard()
    {
        if (CreateCardIn(CardDisplay.PlayerHandTag) is { } created)
        {
            OfflineTutorial.AttachTo(created);
        }
    }

    /// <summary>The computer's cards lie face down.</summary>
    public void createEnemyCard()
    {
        if (CreateCardIn(CardDisplay.EnemyHandTag) is { } created)
        {
            created.RotationY = 180f;
        }
    }

    /// <summary>A new card view on top of the pile of that tag, drawn gliding when it moves; null without a template or a pile.</summary>
    private SceneNode? CreateCardIn(string pileTag)
    {
        var pile = World.FindWithTag(pileTag);
        if (card == null || pile == null)
        {
            return null;
        }

        cardtemp = World.Create(card, pile);
        cardtemp.Add<CardGlide>();
        return cardtemp;
    }

    /// <summary>The first pair comes into play; the side that begins gets its turn glow.</summary>
    public void takeCard()
    {
        enemyList = MatchTable.EnemyPile(World);
        playerList = MatchTable.PlayerPile(World);
        var match = MatchPart.Of(World).OfflineMatch;
        match.NextPair();
        var player = MatchTable.IntoPlay(playerList, MatchTable.PlayerSlot(World), MatchTable.PlayerScale);
        if (player != null && Profile?.FirstTime == true)
        {
            MatchHooks.RunTutorial(player, MatchHooks.Step.FirstTime);
        }

        CardFlip?.Play();
        var enemy = MatchTable.IntoPlay(enemyList, MatchTable.EnemySlot(World), MatchTable.EnemyScale);
        MatchTable.ShowHighlight(match.PlayerTurn ? player : enemy);
    }
}
