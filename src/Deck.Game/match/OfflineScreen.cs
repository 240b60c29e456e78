using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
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
    private const float BannerY = 975;
    private const float PlayerSlotY = 1585;
    private const float PileScale = 0.3f;

    public override string Name => ScreenNames.Offline;

    public override void Build(SceneNode root, World world)
    {
        var resources = world.Resources;
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        canvas.AddFill(Theme.Night);
        canvas.Child("Background").AddImage(resources.Picture("ImageResources/UI/BackgroundMatch"));

        // Everything the player reads or taps lies in a frame of the design size fitted into the safe area.
        SafeAreaHandler.AddTo(canvas);
        var safe = FittedFrame.AddTo(canvas.Child(SafeAreaHandler.SafeAreaChildName), world.CanvasSize);

        var topBar = safe.Child("TopBar", l => l.At(0, 0, 1080, 200));
        topBar.AddImage(resources.Picture("ImageResources/UI/TopBar"));
        topBar.Child("Title", l => l.At(200, 40, 680, 120)).AddLabel(MatchTexts.Title, Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;

        var enemyPile = Pile(safe, "EnemyPile", CardDisplay.EnemyHandTag, 150, 430);
        var enemyCount = Counter(safe, "EnemyCount", MatchTexts.Opponent, 150, 640, Theme.Orange);
        var enemySlot = Slot(safe, "EnemySlot", CardDisplay.ActiveEnemyTag, 560, EnemySlotY);

        var banner = safe.Child("TurnBanner", l => l.Anchored(0, 0, 860, 150, 540, BannerY));
        var plate = banner.AddFill(Rgba.Clear, 75);
        var caption = banner.Child("Caption", l => l.At(0, 8, 860, 84)).AddLabel("", 60, Theme.Text, bold: true);
        caption.Shadow = Theme.Shadow;
        var hint = banner.Child("Hint", l => l.At(0, 88, 860, 50)).AddLabel("", 34, Theme.Text);

        var playerSlot = Slot(safe, "PlayerSlot", CardDisplay.ActivePlayerTag, 540, PlayerSlotY);

        // The slot itself is a little larger, so the player's card reads well on a phone; the card keeps its 1.2.
        playerSlot.Scale = new Vector2(1.1f, 1.1f);
        var playerPile = Pile(safe, "PlayerPile", CardDisplay.PlayerHandTag, 150, 2090);
        var playerCount = Counter(safe, "PlayerCount", MatchTexts.You, 150, 2290, Theme.Green);

        var back = safe.Child("BackButton", l => l.At(28, 36, 128, 128));
        back.AddImage(resources.Picture("ImageResources/UI/ButtonBlue"));
        back.Child("Icon", l => l.Stretch(26, 26, 26, 26)).AddImage(resources.Picture("ImageResources/Icons/Back"));
        back.SetActive(false);

        var sounds = safe.Child("Sounds", l => l.At(0, 0, 0, 0));
        var flip = sounds.Add(new SoundSource { Clip = resources.Sound("Sounds/CardFlip") });

        var manager = safe.Child(OfflineCompare.ObjectName, l => l.At(0, 0, 0, 0));
        var compare = manager.Add(new OfflineCompare
        {
            WinnerLogo = ResultLogo(resources, "Winner", won: true),
            LoserLogo = ResultLogo(resources, "Loser", won: false),
            BackButton = back,
            particlePrefab = TurnMarkerTemplate(resources),
            remaining = playerCount,
            remainingOpponent = enemyCount,
            enemyList = enemyPile,
            playerList = playerPile,
            activeEnemy = enemySlot,
            activePlayer = playerSlot,
            Canvas = canvas,
            CardFlip = flip,
        });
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
        var disconnecting = exit.Add(new Disconnecting { Canvas = canvas });
        disconnecting.ExitPanel = ExitPanelTemplate(resources, disconnecting);
        compare.ExitPanel = disconnecting.ExitPanel;

        var fader = SceneFader.AddTo(canvas);
        compare.sceneFader = fader.Node;
    }

    private static SceneNode Pile(SceneNode canvas, string name, string tag, float x, float y)
    {
        var pile = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        pile.Scale = new Vector2(PileScale, PileScale);
        pile.Add(new PileLayout { StackStep = 12, WholeFacesOnTop = 2 });
        return pile;
    }

    private static SceneNode Slot(SceneNode canvas, string name, string tag, float x, float y)
    {
        var slot = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        slot.Add(new PileLayout { StackStep = 0 });
        return slot;
    }

    private static Label Counter(SceneNode canvas, string name, string caption, float x, float y, Rgba color)
    {
        var pill = canvas.Child(name + "Pill", l => l.Anchored(0, 0, 230, 84, x, y));
        pill.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 42);
        pill.Child("Caption", l => l.At(96, 0, 122, 84)).AddLabel(caption, 34, Theme.TextDim, TextAlign.Right);
        var disc = pill.Child("Disc", l => l.At(8, 8, 68, 68));
        disc.AddFill(color, 34);
        var count = disc.Child(name).AddLabel("", 40, Theme.Text, bold: true);
        count.Shadow = Theme.Shadow;
        return count;
    }

    private static NodeTemplate TurnMarkerTemplate(ResourceStore resources) => new("TurnMarker", node =>
    {
        node.Layout.Stretch(-20, -20, -20, -20);
        node.Add(new Deck.Engine.Effects.ParticleEmitter
        {
            Picture = resources.Picture("ImageResources/Particles/Sparkle"),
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
            .AddLabel(won ? MatchTexts.MatchWon : MatchTexts.MatchLost, 78, Theme.Text, bold: true).Shadow = Theme.Shadow;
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
