using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Cards;

/// <summary>
/// The view of one card: frame, picture, two titles, five stat rows (label, value, unit), the overall
/// score on its tier badge, and the back side. The same view serves every screen that shows a card.
/// </summary>
/// <remarks>
/// <para>Create one from the registered template and put it under its parent; it fills itself at its
/// start-up step, from what its place on the screen says:</para>
/// <list type="bullet">
/// <item>under a node tagged "Canvas" it is the player's hand card and takes the first name of
/// <c>GameSession.HandCards</c>; under "EnemyCanvas" it takes an opponent card (offline: a random
/// entry of <c>AIHandCards</c>, online: the first of <c>enemyHandCards</c>); each consumes its entry;</item>
/// <item>on "CategorySelection", "Store", "Inventory" and "Gallery", under any other parent, it shows the
/// card named by the list entry it sits in: the first <see cref="Label"/> found under the entry's
/// <em>first</em> child, with or without the " (Card)" suffix. So give the entry its name label first
/// and add the card view after it (the label may be hidden by a zero-alpha colour, not by deactivation);</item>
/// <item>anywhere else it shows the <see cref="card"/> set before it starts (set the field right after
/// creating it).</item>
/// </list>
/// <para>Two sizes exist, both a fixed-size box centred on the parent's centre, at 5:7:
/// <see cref="CardView.Large"/> ("CardView", 500 × 700, matches and large previews) and
/// <see cref="CardView.Small"/> ("CardViewSmall", 250 × 350, list entries and grids). Create with
/// <c>CardView.Create(world, parent, size)</c> or <c>world.Create(world.Resources.Template("CardView")!, parent)</c>;
/// move or resize by the node's <c>Layout</c>/<c>Scale</c>. The stat rows only take taps on the match
/// screens, so taps elsewhere reach the entry behind the card.</para>
/// </remarks>
public sealed class CardDisplay : Behaviour
{
    public const string PlayerHandTag = "Canvas";
    public const string EnemyHandTag = "EnemyCanvas";
    public const string ActivePlayerTag = "ActivePlayerHand";
    public const string ActiveEnemyTag = "ActiveEnemyHand";
    public const string TutorialTrigger = "ShowTutorial";

    /// <summary>The stat row (1…5) last chosen on this view by the opponent.</summary>
    public int i;

    public Card? card;
    public string? cardName;
    public Label? title1;
    public Label? title2;
    public Label? overallPoint;
    public string type = "";
    public Image? cardTemp;
    public Image? cardItem;
    public Image? overallScore;
    public Image? cardBack;
    public SceneNode? activeEnemy;
    public SceneNode? activePlayer;
    public SceneNode? GlobalWatcher;
    public string? scene;
    public float overall;

    public AnimationController? anime;

    private static readonly Rgba ChosenRowGlow = new(1f, 0.84f, 0.29f, 0.3f);

    /// <summary>The five stat rows, row 1 first; their plates catch taps only on the match screens.</summary>
    public CardRow[] Rows { get; } = [new(), new(), new(), new(), new()];

    /// <summary>True once the start-up step has filled the view from a record.</summary>
    public bool Filled { get; private set; }

    /// <summary>The tag that says where the view sits: the nearest tagged ancestor's.</summary>
    public string PlaceTag
    {
        get
        {
            for (var node = Node.Parent; node != null; node = node.Parent)
            {
                if (node.Tag.Length > 0)
                {
                    return node.Tag;
                }
            }

            return "";
        }
    }

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnStart()
    {
        activeEnemy = World.FindWithTag(ActiveEnemyTag);
        var session = World.Services.Find<GameSession>();
        if (session != null)
        {
            session.Match.OnlinePickPending = false;
            session.Match.OnlinePickedRow = 0;
        }

        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        scene = World.CurrentScreenName;
        var onMatch = scene is ScreenNames.Offline or ScreenNames.Online;
        foreach (var row in Rows)
        {
            if (row.Target != null)
            {
                row.Target.CatchesTaps = onMatch;
            }
        }

        if (!ChooseRecord())
        {
            return;
        }

        Fill();
    }

    protected override void OnFrame(float deltaTime)
    {
        anime = Node.Get<AnimationController>();
        var profile = Profile;
        if (profile != null && profile.FirstCard && PlaceTag == ActivePlayerTag)
        {
            anime?.Fire(TutorialTrigger);
            // Saved at the end of this frame, so the hint does not come back after a run that ends before any other save.
            Economy.GameEconomy.Of(World).TutorialSeen(profile, Economy.TutorialStep.FirstCard);
        }
    }

    /// <summary>Picks the record by the view's place; false when the view is to stay as it was set up.</summary>
    private bool ChooseRecord()
    {
        var library = World.Services.Find<CardLibrary>();
        var parentTag = Node.Parent?.Tag ?? "";
        string? name = null;
        if (parentTag == PlayerHandTag)
        {
            name = TakeAt(RunPart.Of(World).HandCards, 0);
        }
        else if (parentTag == EnemyHandTag && scene == ScreenNames.Online)
        {
            name = TakeAt(RunPart.Of(World).EnemyHandCards, 0);
        }
        else if (parentTag == EnemyHandTag && scene == ScreenNames.Offline)
        {
            var list = RunPart.Of(World).AIHandCards;
            if (list.Count > 0)
            {
                name = CardNames.StripListingSuffix(TakeAt(list, World.Services.Random.Range(0, list.Count))!);
            }
        }
        else if (parentTag != EnemyHandTag && scene is ScreenNames.CategorySelection or ScreenNames.Store or ScreenNames.Inventory or ScreenNames.Gallery)
        {
            var label = Node.Parent?.FirstChild?.GetInSubtree<Label>();
            if (label != null)
            {
                name = CardNames.StripListingSuffix(label.Text);
            }
        }

        if (name != null)
        {
            // Hand lists hold bare asset names, but a listing name that slipped in still finds its card.
            var found = library?.CardByName(CardNames.StripListingSuffix(name));
            if (found == null)
            {
                return false;
            }

            card = found;
            ReportToMatch(parentTag, found);
        }

        return card != null;
    }

    /// <summary>A card dealt into a match pile is also the match's card, in the same place of the pile.</summary>
    private void ReportToMatch(string parentTag, Card dealt)
    {
        var match = MatchOfScreen();
        if (match == null)
        {
            return;
        }

        if (parentTag == PlayerHandTag)
        {
            match.AddToPlayerPile(dealt);
        }
        else if (parentTag == EnemyHandTag)
        {
            match.AddToOpponentPile(dealt);
        }
    }

    /// <summary>The session's match of the match screen this view is on; null elsewhere.</summary>
    private MatchState? MatchOfScreen()
    {
        var session = World.Services.Find<GameSession>();
        return World.CurrentScreenName switch
        {
            ScreenNames.Offline => session?.Match.OfflineMatch,
            ScreenNames.Online => session?.Match.OnlineMatch,
            _ => null,
        };
    }

    private static string? TakeAt(List<string> list, int index)
    {
        if (list.Count == 0)
        {
            return null;
        }

        index = Math.Clamp(index, 0, list.Count - 1);
        var entry = list[index];
        list.RemoveAt(index);
        return entry;
    }

    private void Fill()
    {
        var record = card!;
        var resources = World.Resources;
        type = record.type;
        SetText(title1, record.title1);
        SetText(title2, record.title2);
        for (var row = 1; row <= 5; row++)
        {
            SetText(Row(row)!.Value, ShownScore.StatText(StatRules.Value(record, row)));
        }

        if (cardItem != null)
        {
            cardItem.Picture = resources.Picture(record.cardImage);
        }

        if (cardTemp != null)
        {
            cardTemp.Picture = resources.Picture(record.cardTemp);
        }

        Filled = true;
        IReadOnlyList<string> labels;
        IReadOnlyList<string> units;
        string back;
        float shown;
        if (type == "Car")
        {
            overall = CardScore.CarOverall(record);
            shown = ShownScore.Car(overall);
            (labels, units, back) = (CardTexts.CarLabels, CardTexts.CarUnits, CardTexts.CarBack);
        }
        else if (type == "Plane")
        {
            overall = CardScore.PlaneOverall(record);
            shown = ShownScore.Plane(overall);
            (labels, units, back) = (CardTexts.PlaneLabels, CardTexts.PlaneUnits, CardTexts.PlaneBack);
        }
        else
        {
            return;
        }

        var tier = CardScore.ScoreTier(record);
        if (tier != null)
        {
            if (cardTemp != null)
            {
                cardTemp.Picture = resources.Picture(CardArt.Frame(tier.Value));
            }

            if (overallScore != null)
            {
                overallScore.Picture = resources.Picture(CardArt.Badge(tier.Value));
            }
        }

        SetText(overallPoint, ShownScore.Text(shown));
        for (var row = 1; row <= 5; row++)
        {
            SetText(Row(row)!.Label, labels[row - 1]);
            SetText(Row(row)!.Unit, units[row - 1]);
            Row(row)!.LowerWinsMark?.Node.SetActive(StatRules.LowerWins(row, type));
        }

        if (cardBack != null)
        {
            cardBack.Picture = resources.Picture(back);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Removes a stat highlight: bonuses back to 0, every row at normal size and full opacity.</summary>
    public void returnToNormal()
    {
        foreach (var row in Rows)
        {
            row.Bonus = 0f;
            row.Selected = false;
            foreach (var text in row.Texts())
            {
                text.Node.Scale = Vector2.One;
                text.Color = text.Color.WithAlpha(1f);
            }

            if (row.Target != null)
            {
                row.Target.Color = Rgba.Clear;
            }

            if (row.LowerWinsMark != null)
            {
                row.LowerWinsMark.Color = Rgba.White;
            }
        }
    }

    /// <summary>The player's pick of row <paramref name="row"/> (1…5) on the active card.</summary>
    public void Select(int row)
    {
        if (PlaceTag != ActivePlayerTag || card == null)
        {
            return;
        }

        var session = World.Services.Find<GameSession>();
        var match = MatchOfScreen();
        if (session == null || match == null || !match.PlayerTurn || !match.CanPick)
        {
            return;
        }

        activeEnemy = World.FindWithTag(ActiveEnemyTag);
        var enemy = activeEnemy?.LastChild?.Get<CardDisplay>();
        if (enemy?.card == null)
        {
            return;
        }

        var online = World.CurrentScreenName == ScreenNames.Online;
        // A game that is taking its seat back after a drop lets nobody pick: its picks could not reach the other
        // game until it is back, and the other game would meet several rounds at once.
        if (online && Match.OnlineRooms.Session(World)?.Client.Rejoining == true)
        {
            return;
        }

        if (!match.PlayerPicks(row, online ? 0f : Row(row)!.Bonus))
        {
            return;
        }

        if (online)
        {
            session.Match.OnlinePickPending = true;
            session.Match.OnlinePickedRow = row;
        }
        else
        {
            World.Find(OfflineCompare.ObjectName)?.Get<OfflineCompare>()?.Compare();
        }

        Highlight(row);
        activeEnemy?.FirstChild?.Get<CardDisplay>()?.Highlight(row);
        // The first-match overlay asks for exactly this pick, so the pick takes it away. Showing the
        // overlay already cleared the first-time flag, so its removal cannot wait for the flag.
        World.Find("OfflineTutorial(Clone)")?.Destroy();
        var profile = Profile;
        if (profile != null && profile.FirstTime)
        {
            Economy.GameEconomy.Of(World).TutorialSeen(profile, Economy.TutorialStep.FirstTime);
        }
    }

    /// <summary>The computer's stat choice on its active card: a uniform draw among the rows it accepts.</summary>
    public void ChooseOfflineOne()
    {
        if (PlaceTag != ActiveEnemyTag)
        {
            return;
        }

        activeEnemy = World.FindWithTag(ActiveEnemyTag);
        var enemy = activeEnemy?.FirstChild?.Get<CardDisplay>();
        if (enemy?.card == null)
        {
            return;
        }

        var match = World.Services.Find<GameSession>()?.Match.OfflineMatch;
        var computer = match?.OpponentCard;
        if (match == null || computer == null)
        {
            return;
        }

        var row = ComputerChoice.Choose(computer, World.Services.Random, World.Services.Log);
        i = row;
        match.OpponentPicks(row);
        activePlayer = World.FindWithTag(ActivePlayerTag);
        var player = activePlayer?.FirstChild?.Get<CardDisplay>();
        Highlight(row);
        player?.Highlight(row);
    }

    /// <summary>Shows the stat the other player chose in an online match, row <paramref name="X"/>.</summary>
    public void ChooseOne(int X)
    {
        if (World.CurrentScreenName != ScreenNames.Online)
        {
            return;
        }

        i = X;
        if (X < 1 || X > 5)
        {
            return;
        }

        World.Services.Find<GameSession>()?.Match.OnlineMatch.OpponentPicks(X);
        activePlayer = World.FindWithTag(ActivePlayerTag);
        var player = activePlayer?.FirstChild?.Get<CardDisplay>();
        Highlight(X);
        player?.Highlight(X);
    }

    /// <summary>Row <paramref name="row"/> at 1.2 times its size, the four others faded to 0.4.</summary>
    public void Highlight(int row)
    {
        var picked = Row(row);
        if (picked?.Target != null)
        {
            picked.Target.Color = ChosenRowGlow;
        }

        foreach (var each in Rows)
        {
            foreach (var text in each.Texts())
            {
                if (each == picked)
                {
                    text.Node.Scale = new Vector2(1.2f, 1.2f);
                }
                else
                {
                    text.Color = text.Color.WithAlpha(0.4f);
                }
            }

            if (each != picked && each.LowerWinsMark != null)
            {
                each.LowerWinsMark.Color = Rgba.White.WithAlpha(0.4f);
            }
        }

        if (picked != null)
        {
            picked.Selected = true;
        }
    }

    /// <summary>Row <paramref name="row"/> (1…5), or null for any other number.</summary>
    public CardRow? Row(int row) => row is >= 1 and <= 5 ? Rows[row - 1] : null;
}
