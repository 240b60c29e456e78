/*
 * Builds the online match screen and registers the templates that are instantiated on it. Build
 * first starts a new match, then lays out both sides' pile, counter and slot in one fitted frame,
 * with the turn banner between them, and attaches the behaviours that run the screen. Those work
 * by themselves afterwards: OnlineStatus redraws the banner from the session, and OnlineStartWatch
 * leaves if this game's player object does not come. Install is separate from Build and has to run
 * before the first player object is created, because that object's template looks up the turn
 * marker.
 */
using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The "Online" screen: the opponent's card small at the top, this player's card large below, both piles with
/// their counters, the turn banner and the exit control. The two player objects come later, from the room.
/// </summary>
public sealed class OnlineScreen : ScreenDefinition
{
    /// <summary>
    /// PlayerTemplate looks the marker up under this same constant for OnlineCompare's
    /// particlePrefab, so registration and lookup cannot drift apart.
    /// </summary>
    public const string TurnMarkerPath = "MatchEffects/OnlineTurnMarker";

    private const float EnemySlotY = 575;
    /// <summary>
    /// Lies between the slots but not midway: 410 units from the enemy slot and 600 from the player
    /// slot, whose card is scaled up by 1.1.
    /// </summary>
    private const float BannerY = 985;
    private const float PlayerSlotY = 1585;
        public override string Name => ScreenNames.Online;

    /// <summary>The templates the player object and the room controllers use on this screen.</summary>
    public static void Install(World world)
    {
        var resources = world.Resources;
        resources.RegisterTemplate(TurnMarkerPath, MatchScreenParts.TurnMarkerTemplate(resources, "ImageResources/Particles/GoldSpark"));
        resources.RegisterTemplate(ResultLogos.WinnerPath, MatchScreenParts.ResultLogo(resources, "Winner", won: true));
        resources.RegisterTemplate(ResultLogos.LoserPath, MatchScreenParts.ResultLogo(resources, "Loser", won: false));
        // Only stores a builder; its lookup of TurnMarkerPath runs when a player node is made, so
        // the marker must be registered by then.
        PlayerTemplate.Install(world);
    }

    public override void Build(SceneNode root, World world)
    {
        // Runs before any node is added, so behaviours that pick up the session's OnlineMatch when
        // enabled, as OnlineStatus does, come up after the reset.
        OnlineCardGenerator.NewMatch(world);
        var resources = world.Resources;
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        LobbyLook.Background(canvas, world, "ImageResources/UI/BackgroundMatch");
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);

        var topBar = safe.Child("TopBar", l => l.At(0, 0, 1080, 200));
        // Without the artwork the bar simply has no image; the title below is added either way.
        if (LobbyLook.Art(world, "ImageResources/UI/TopBar") is { } bar)
        {
            topBar.AddImage(bar);
        }

        topBar.Child("Title", l => l.At(200, 40, 680, 120)).AddLabel(LobbyTexts.OnlineMatch, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;

        // PileLayout reads a WholeFacesOnTop of 0 as no limit, so no card is cut down to its bare
        // frame.
        MatchScreenParts.Pile(safe, "EnemyPile", CardDisplay.EnemyHandTag, MatchScreenParts.SideX, 430, wholeFacesOnTop: 0);
        MatchScreenParts.Counter(safe, OnlineCardGenerator.RemainingOpponentName, LobbyTexts.Opponent, MatchScreenParts.SideX, 640, Theme.Orange);
        MatchScreenParts.Slot(safe, "EnemySlot", CardDisplay.ActiveEnemyTag, 560, EnemySlotY);

        var banner = safe.Child("TurnBanner", l => l.Anchored(0, 0, 860, 150, 540, BannerY));
        var plate = banner.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 75);
        var caption = banner.Child("Caption", l => l.At(0, 8, 860, 84)).AddLabel(LobbyTexts.Dealing, 60, Theme.Text, bold: true);
        caption.Shadow = Theme.Shadow;
        var hint = banner.Child("Hint", l => l.At(0, 88, 860, 50)).AddLabel("", 34, Theme.Text);
        // The plate colour and caption above are only starting values: OnlineStatus overwrites
        // them each frame through these references.
        banner.Add(new OnlineStatus { Caption = caption, Hint = hint, Plate = plate });

        // As in the computer match: the slot is a little larger, so the player's card reads well on a phone.
        var playerSlot = MatchScreenParts.Slot(safe, "PlayerSlot", CardDisplay.ActivePlayerTag, 540, PlayerSlotY);
        playerSlot.Scale = new Vector2(1.1f, 1.1f);
        MatchScreenParts.Pile(safe, "PlayerPile", CardDisplay.PlayerHandTag, MatchScreenParts.SideX, 2090, wholeFacesOnTop: 0);
        MatchScreenParts.Counter(safe, OnlineCardGenerator.RemainingName, LobbyTexts.You, MatchScreenParts.SideX, 2290, Theme.Green);

        var exit = safe.Child("ExitControl", l => l.At(0, 0, 0, 0));
        var disconnecting = exit.Add(new Disconnecting { Canvas = safe });
        var session = OnlineRooms.Session(world);
        // With no session the two delegates are left as Disconnecting has them.
        if (session != null)
        {
            // A delegate rather than a stored value, so the state is read when asked for, not when
            // the screen is built.
            disconnecting.IsConnected = () => session.IsConnected;
            disconnecting.LeaveRoomAndDisconnect = () =>
            {
                // Leaving comes first, while the connection is still up to carry it.
                session.LeaveRoom();
                session.Disconnect();
            };
        }

        // Assigned after construction because the panel template itself needs the finished
        // component.
        disconnecting.ExitPanel = MatchScreenParts.ExitPanelTemplate(resources, disconnecting);
        var back = safe.Child("BackButton", l => l.At(28, 36, 128, 128));
        back.AddImage(resources.Picture("ImageResources/UI/ButtonBlue"));
        back.Child("Icon", l => l.Stretch(26, 26, 26, 26)).AddImage(resources.Picture("ImageResources/Icons/Back"));
        back.AddButton("Disconnecting.WantToExit", disconnecting.WantToExit);

        safe.Child("Keys", l => l.At(0, 0, 0, 0)).Add<MatchKeys>();
        safe.Child("StartWatch", l => l.At(0, 0, 0, 0)).Add<OnlineStartWatch>();
        safe.Child("TurnClock", l => l.At(0, 0, 0, 0)).Add<TurnClock>();
        // OnlineStartWatch leaves through a SceneFader it finds by name; with none it would mark
        // itself as leaving and stay here. Added last, it lies in front of the rest of the canvas.
        SceneFader.AddTo(canvas);
    }

}
