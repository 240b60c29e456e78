/*
 * Builds the node tree of the offline match and wires the behaviours that play it. Build puts a
 * new match into the session, lays out piles, slots, counters and banner, then hands those nodes
 * to OfflineCompare and OfflineCardGenerator on one manager node. Both receive the same piles,
 * labels and flip sound, so the deal and the rounds work on the same objects.
 */
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The "Offline" screen: the computer's card small at the top, the player's card large below, both piles
/// with their counters on the left, the turn banner between the cards, and the back control.
/// </summary>
public sealed class OfflineScreen : ScreenDefinition
{
    // Where things sit on the 1080 × 2340 canvas.
    private const float EnemySlotY = 575;
    /// <summary>
    /// The banner's position is 400 below the computer's slot but 610 above the player's, which
    /// leaves room for the larger player's card.
    /// </summary>
    private const float BannerY = 975;
    private const float PlayerSlotY = 1585;
        public override string Name => ScreenNames.Offline;

    public override void Build(SceneNode root, World world)
    {
        // Must run before OfflineCompare is added: that behaviour takes the session's match when
        // it activates and keeps the reference, so a match set later would not be the one it
        // plays.
        MatchPart.Of(world).OfflineMatch = new MatchState();
        Rematch.Remember(GameSession.Of(world));
        var resources = world.Resources;
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        canvas.AddFill(Theme.Night);
        canvas.Child("Background").AddImage(resources.Picture("ImageResources/UI/BackgroundMatch"));

        // Everything the player reads or taps lies in a frame of the design size fitted into the safe area.
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);

        var topBar = safe.Child("TopBar", l => l.At(0, 0, 1080, 200));
        topBar.AddImage(resources.Picture("ImageResources/UI/TopBar"));
        topBar.Child("Title", l => l.At(200, 40, 680, 120)).AddLabel(MatchTexts.Title, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;

        var enemyPile = MatchScreenParts.Pile(safe, "EnemyPile", CardDisplay.EnemyHandTag, MatchScreenParts.SideX, 430, wholeFacesOnTop: 2);
        var enemyCount = MatchScreenParts.Counter(safe, "EnemyCount", MatchTexts.Opponent, MatchScreenParts.SideX, 640, Theme.Orange);
        var enemySlot = MatchScreenParts.Slot(safe, "EnemySlot", CardDisplay.ActiveEnemyTag, 560, EnemySlotY);

        var banner = safe.Child("TurnBanner", l => l.Anchored(0, 0, 860, 150, 540, BannerY));
        // The plate starts clear and both labels empty; MatchStatus is given all three further
        // down.
        var plate = banner.AddFill(Rgba.Clear, 75);
        var caption = banner.Child("Caption", l => l.At(0, 8, 860, 84)).AddLabel("", 60, Theme.Text, bold: true);
        caption.Shadow = Theme.Shadow;
        var hint = banner.Child("Hint", l => l.At(0, 88, 860, 50)).AddLabel("", 34, Theme.Text);

        // With the slot at 1.1 and the card at 1.2, the card shows at 1.1 × 1.2 = 1.32 of its own
        // size.
        var playerSlot = MatchScreenParts.Slot(safe, "PlayerSlot", CardDisplay.ActivePlayerTag, 540, PlayerSlotY);

        // The slot itself is a little larger, so the player's card reads well on a phone; the card keeps its 1.2.
        playerSlot.Scale = new Vector2(1.1f, 1.1f);
        var playerPile = MatchScreenParts.Pile(safe, "PlayerPile", CardDisplay.PlayerHandTag, MatchScreenParts.SideX, 2090, wholeFacesOnTop: 2);
        var playerCount = MatchScreenParts.Counter(safe, "PlayerCount", MatchTexts.You, MatchScreenParts.SideX, 2290, Theme.Green);

        // Spans x 28 to 156, so it stays clear of the title, which starts at 200.
        var back = safe.Child("BackButton", l => l.At(28, 36, 128, 128));
        back.AddImage(resources.Picture("ImageResources/UI/ButtonBlue"));
        back.Child("Icon", l => l.Stretch(26, 26, 26, 26)).AddImage(resources.Picture("ImageResources/Icons/Back"));

        var sounds = safe.Child("Sounds", l => l.At(0, 0, 0, 0));
        var flip = sounds.Add(new SoundSource { Clip = resources.Sound("Sounds/CardFlip") });

        var manager = safe.Child(OfflineCompare.ObjectName, l => l.At(0, 0, 0, 0));
        // The slots and piles set here are looked up again before each round is resolved, but the
        // counters, logos and flip sound are not, so they must be assigned here.
        var compare = manager.Add(new OfflineCompare
        {
            WinnerLogo = MatchScreenParts.ResultLogo(resources, "Winner", won: true),
            LoserLogo = MatchScreenParts.ResultLogo(resources, "Loser", won: false),
            BackButton = back,
            particlePrefab = MatchScreenParts.TurnMarkerTemplate(resources, "ImageResources/Particles/Sparkle"),
            remaining = playerCount,
            remainingOpponent = enemyCount,
            enemyList = enemyPile,
            playerList = playerPile,
            activeEnemy = enemySlot,
            activePlayer = playerSlot,
            Canvas = canvas,
            CardFlip = flip,
        });
        // Opens the confirmation panel instead of leaving at once; WantToExit does nothing while
        // ExitPanel is null, so the assignment below is needed.
        back.AddButton("OfflineCompare.WantToExit", compare.WantToExit);
        manager.Add(new OfflineCardGenerator
        {
            card = CardView.Template(world, CardViewSize.Large),
            enemyList = enemyPile,
            playerList = playerPile,
            cardCount = playerCount,
            cardCountOpponent = enemyCount,
            CardFlip = flip,
        });
        manager.Add(new MatchStatus { Manager = compare, Caption = caption, Hint = hint, Plate = plate });
        manager.Add<MatchKeys>();

        var exit = safe.Child("ExitControl", l => l.At(0, 0, 0, 0));
        // Created before its template because the template is built around this instance;
        // OfflineCompare then shares the same template.
        var disconnecting = exit.Add(new Disconnecting { Canvas = canvas });
        disconnecting.ExitPanel = MatchScreenParts.ExitPanelTemplate(resources, disconnecting);
        compare.ExitPanel = disconnecting.ExitPanel;

        var fader = SceneFader.AddTo(canvas);
        // OfflineCompare skips the fade when this is null, so without it the match would end or be
        // left with no change of screen.
        compare.sceneFader = fader.Node;
    }

}
