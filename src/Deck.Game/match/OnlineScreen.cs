using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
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
    public const string TurnMarkerPath = "MatchEffects/OnlineTurnMarker";

    private const float EnemySlotY = 575;
    private const float BannerY = 985;
    private const float PlayerSlotY = 1540;
    private const float PileScale = 0.3f;

    public override string Name => ScreenNames.Online;

    /// <summary>The templates the player object and the room controllers use on this screen.</summary>
    public static void Install(World world)
    {
        var resources = world.Resources;
        resources.RegisterTemplate(TurnMarkerPath, TurnMarkerTemplate(resources));
        resources.RegisterTemplate(ResultLogos.WinnerPath, ResultLogo(resources, "Winner", won: true));
        resources.RegisterTemplate(ResultLogos.LoserPath, ResultLogo(resources, "Loser", won: false));
        PlayerTemplate.Install(world);
    }

    public override void Build(SceneNode root, World world)
    {
        OnlineCardGenerator.NewMatch();
        var resources = world.Resources;
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        LobbyLook.Background(canvas, world, "ImageResources/UI/BackgroundMatch");
        // Controls stay inside the safe area, shrunk evenly where a notch takes room.
        SafeAreaHandler.AddTo(canvas);
        var safe = FittedFrame.AddTo(canvas.Child(SafeAreaHandler.SafeAreaChildName), world.CanvasSize);

        var topBar = safe.Child("TopBar", l => l.At(0, 0, 1080, 200));
        if (LobbyLook.Art(world, "ImageResources/UI/TopBar") is { } bar)
        {
            topBar.AddImage(bar);
        }

        topBar.Child("Title", l => l.At(200, 40, 680, 120)).AddLabel(LobbyTexts.OnlineMatch, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;

        Pile(safe, "EnemyPile", CardDisplay.EnemyHandTag, 150, 430);
        Counter(safe, OnlineCardGenerator.RemainingOpponentName, LobbyTexts.Opponent, 150, 640, Theme.Orange);
        Slot(safe, "EnemySlot", CardDisplay.ActiveEnemyTag, 560, EnemySlotY);

        var banner = safe.Child("TurnBanner", l => l.Anchored(0, 0, 860, 150, 540, BannerY));
        var plate = banner.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 75);
        var caption = banner.Child("Caption", l => l.At(0, 8, 860, 134)).AddLabel(LobbyTexts.Dealing, 60, Theme.Text, bold: true);
        caption.Shadow = Theme.Shadow;
        banner.Add(new OnlineStatus { Caption = caption, Plate = plate });

        Slot(safe, "PlayerSlot", CardDisplay.ActivePlayerTag, 540, PlayerSlotY);
        Pile(safe, "PlayerPile", CardDisplay.PlayerHandTag, 150, 2090);
        Counter(safe, OnlineCardGenerator.RemainingName, LobbyTexts.You, 150, 2290, Theme.Green);

        var exit = safe.Child("ExitControl", l => l.At(0, 0, 0, 0));
        var disconnecting = exit.Add(new Disconnecting { Canvas = safe });
        var session = OnlineRooms.Session(world);
        if (session != null)
        {
            disconnecting.IsConnected = () => session.IsConnected;
            disconnecting.LeaveRoomAndDisconnect = () =>
            {
                session.LeaveRoom();
                session.Disconnect();
            };
        }

        disconnecting.ExitPanel = ExitPanelTemplate(resources, disconnecting);
        var back = safe.Child("BackButton", l => l.At(28, 36, 128, 128));
        back.AddImage(resources.Picture("ImageResources/UI/ButtonBlue"));
        back.Child("Icon", l => l.Stretch(26, 26, 26, 26)).AddImage(resources.Picture("ImageResources/Icons/Back"));
        back.AddButton("Disconnecting.WantToExit", disconnecting.WantToExit);

        safe.Child("Keys", l => l.At(0, 0, 0, 0)).Add<MatchKeys>();
        safe.Child("StartWatch", l => l.At(0, 0, 0, 0)).Add<OnlineStartWatch>();
        SceneFader.AddTo(canvas);
    }

    private static void Pile(SceneNode canvas, string name, string tag, float x, float y)
    {
        var pile = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        pile.Scale = new Vector2(PileScale, PileScale);
        pile.Add(new PileLayout { StackStep = 12 });
    }

    private static void Slot(SceneNode canvas, string name, string tag, float x, float y)
    {
        var slot = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        slot.Add(new PileLayout { StackStep = 0 });
    }

    private static void Counter(SceneNode canvas, string name, string caption, float x, float y, Rgba color)
    {
        var pill = canvas.Child(name + "Pill", l => l.Anchored(0, 0, 230, 84, x, y));
        pill.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 42);
        pill.Child("Caption", l => l.At(96, 0, 122, 84)).AddLabel(caption, 34, Theme.TextDim, TextAlign.Right);
        var disc = pill.Child("Disc", l => l.At(8, 8, 68, 68));
        disc.AddFill(color, 34);
        disc.Child(name).AddLabel("", 40, Theme.Text, bold: true).Shadow = Theme.Shadow;
    }

    private static NodeTemplate TurnMarkerTemplate(ResourceStore resources) => new("TurnMarker", node =>
    {
        node.Layout.Stretch(-20, -20, -20, -20);
        node.Add(new ParticleEmitter
        {
            Picture = resources.Picture("ImageResources/Particles/GoldSpark"),
            Color = Rgba.FromHex("#FFE38A"),
            Burst = 26,
            Emitting = false,
            Lifetime = 1.3f,
            SizeRange = new Vector2(26, 64),
            StartSpeed = 90,
        });
        node.Add<TurnMarker>();
    });

    private static NodeTemplate ResultLogo(ResourceStore resources, string name, bool won) => new(name, node =>
    {
        node.Layout.Stretch();
        node.Add<WinnerLogo>();
        node.Child("Dim").AddFill(new Rgba(0, 0, 0, 0.45f));
        var banner = node.Child("Banner", l => l.Anchored(0.5f, 0.42f, 1000, 400));
        banner.Add<LogoPop>();
        banner.AddImage(resources.Picture(won ? "ImageResources/UI/WinnerBanner" : "ImageResources/UI/LoserBanner"));
        banner.Child("Caption", l => l.At(150, 196, 700, 120))
            .AddLabel(won ? LobbyTexts.MatchWon : LobbyTexts.MatchLost, 78, Theme.Text, bold: true).Shadow = Theme.Shadow;
        if (won)
        {
            var star = node.Child("Star", l => l.Anchored(0.5f, 0.56f, 300, 130));
            star.Add<LogoPop>();
            star.Child("Icon", l => l.At(20, 5, 120, 120)).AddImage(resources.Picture("ImageResources/Icons/Star"));
            star.Child("Plus", l => l.At(150, 5, 150, 120)).AddLabel("+1", 80, Theme.Gold, TextAlign.Left, bold: true).Shadow = Theme.Shadow;
        }
    });

    private static NodeTemplate ExitPanelTemplate(ResourceStore resources, Disconnecting control) => new("ExitPanel", node =>
    {
        node.Layout.Stretch();
        node.AddFill(new Rgba(0, 0, 0, 0.6f), catchesTaps: true);
        var panel = node.Child("Panel", l => l.Anchored(0.5f, 0.45f, 860, 560));
        panel.AddImage(resources.Picture("ImageResources/UI/PanelDark")).Slice = 60;
        panel.Child("Question", l => l.At(40, 70, 780, 160)).AddLabel(MatchTexts.ExitQuestion, 58, Theme.Text, bold: true).Shadow = Theme.Shadow;
        var yes = panel.Child("ExitYes", l => l.At(70, 330, 330, 150));
        yes.AddImage(resources.Picture("ImageResources/UI/ButtonRed"));
        yes.Child("Caption").AddLabel(MatchTexts.Yes, 56, Theme.Text, bold: true).Shadow = Theme.Shadow;
        yes.AddButton("Disconnecting.Disconnection", control.Disconnection);
        var no = panel.Child("ExitNo", l => l.At(460, 330, 330, 150));
        no.AddImage(resources.Picture("ImageResources/UI/ButtonGreen"));
        no.Child("Caption").AddLabel(MatchTexts.No, 56, Theme.Text, bold: true).Shadow = Theme.Shadow;
        no.AddButton("Disconnecting.DestroyExitPanel", control.DestroyExitPanel);
    });
}
