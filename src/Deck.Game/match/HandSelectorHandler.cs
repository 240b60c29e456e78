using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The hand panel of the category screen: lists the owned cards of the open category, and starts a match
/// with 7 or 10 of them after drawing the computer's hand to the same bronze, silver and gold mix.
/// </summary>
public partial class HandSelectorHandler : Behaviour
{
    public const string SevenCards = "7Cards";
    public const string TenCards = "10Cards";
    public const string SelectingCanvasTag = "SelectingCanvas";

    public List<Card> BronzeCards = new();
    public List<Card> SilverCards = new();
    public List<Card> GoldCards = new();

    /// <summary>One entry of the card list: a button with a text label and a <see cref="SelectedCard"/>.</summary>
    public NodeTemplate? button;

    public SceneNode? GlobalWatcher;
    public float overall;
    public int bronze;
    public int silver;
    public int gold;
    public Card? mycard;
    public string? firstName;

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    private CardLibrary Library => World.Services.Get<CardLibrary>();

    protected override void OnActivating()
    {
        BronzeCards.Clear();
        SilverCards.Clear();
        GoldCards.Clear();
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
    }

    // The panel is made afresh each time a category opens, so its start-up step is "each time it opens".
    protected override void OnStart() => ShowCards();

    /// <summary>Empties the four hand lists and lists the owned cards of the open category.</summary>
    public void ShowCards()
    {
        var session = GameSession.Of(World);
        session.Run.HandCards.Clear();
        session.Run.EnemyHandCards.Clear();
        session.Run.TempHandCards.Clear();
        session.Run.AIHandCards.Clear();
        if (!HubPart.Of(World).CategoryOpen)
        {
            return;
        }

        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        List<CardEntry>? owned = HubPart.Of(World).OpenCategory switch
        {
            "Cars" => profile.OwenedCars,
            "Football" => profile.OwenedFootballs,
            "Bikes" => profile.OwenedBikes,
            "AirPlanes" => profile.OwenedAirPlanes,
            _ => null,
        };
        var container = World.FindWithTag(SelectingCanvasTag);
        if (owned == null || container == null || button == null)
        {
            return;
        }

        foreach (var entry in owned.ToArray())
        {
            var node = World.Create(button, container);
            if (node.Get<SelectedCard>()?.Label is { } label)
            {
                label.Text = CardNames.StripListingSuffix(entry.Text);
            }
        }
    }

    public void play7() => Play(7, SevenCards);

    public void play10() => Play(10, TenCards);

    private void Play(int size, string type)
    {
        if (RunPart.Of(World).HandCards.Count != size)
        {
            return;
        }

        var category = CardCategories.FromFolderName(HubPart.Of(World).OpenCategory);
        if (category == null)
        {
            return;
        }

        // Refuse before anything changes rather than start with two hands of different sizes.
        var problem = CheckOpponentHand(category.Value);
        if (problem != null)
        {
            World.Services.Log.Warn($"the {size}-card match does not start: {problem}");
            return;
        }

        RunPart.Of(World).SelectedType = type;
        RunPart.Of(World).SelectedCategory = category.Value.SelectedCategoryText();
        BronzeCards = Library.CardsInFolder(CardNames.CardFolderPath(category.Value, CardTier.Bronze));
        SilverCards = Library.CardsInFolder(CardNames.CardFolderPath(category.Value, CardTier.Silver));
        GoldCards = Library.CardsInFolder(CardNames.CardFolderPath(category.Value, CardTier.Gold));
        switch (category.Value)
        {
            case CardCategory.Cars:
                CalculateCar();
                break;
            case CardCategory.Aeroplanes:
                CalculatePlane();
                break;
            case CardCategory.Motorbikes:
                CalculateBike();
                CountFolderTiers();
                break;
            case CardCategory.Footballers:
                CalculateFootball();
                CountFolderTiers();
                break;
        }

        var random = World.Services.Random;
        var computerHand = RunPart.Of(World).AIHandCards;
        Draw(computerHand, BronzeCards, bronze, random);
        Draw(computerHand, SilverCards, silver, random);
        Draw(computerHand, GoldCards, gold, random);
        World.LoadScreen(Profile is { FirstTime: true } ? ScreenNames.Offline : ScreenNames.LobbyDecider);
    }

    private static void Draw(List<string> hand, List<Card> pool, int count, Deck.Engine.Platform.IRandomSource random)
    {
        for (var i = 0; i < count; i++)
        {
            var at = random.Range(0, pool.Count);
            hand.Add(CardNames.ListingName(pool[at]));
            pool.RemoveAt(at);
        }
    }

    /// <summary>
    /// Why the computer's hand could not match the player's: a name without a record, a card without a
    /// tier, or a tier folder with too few cards. Null when it can.
    /// </summary>
    public string? CheckOpponentHand(CardCategory category)
    {
        var needed = new Dictionary<CardTier, int>();
        foreach (var name in RunPart.Of(World).HandCards)
        {
            var card = Library.CardByName(CardNames.StripListingSuffix(name));
            if (card == null)
            {
                return $"the hand card \"{name}\" is in no card folder";
            }

            var tier = category switch
            {
                CardCategory.Cars => CardScore.CarTier(CardScore.CarOverall(card)),
                CardCategory.Aeroplanes => CardScore.PlaneTier(CardScore.PlaneOverall(card)),
                _ => FolderTier(category, card),
            };
            if (tier == null)
            {
                return $"the hand card \"{name}\" has no score tier";
            }

            needed[tier.Value] = needed.GetValueOrDefault(tier.Value) + 1;
        }

        foreach (var (tier, count) in needed)
        {
            var available = Library.CardsInFolder(CardNames.CardFolderPath(category, tier)).Count;
            if (available < count)
            {
                return $"the hand holds {count} {tier} cards but {CardNames.CardFolderPath(category, tier)} has only {available}";
            }
        }

        return null;
    }

    private void CalculateCar() => CountTiers(CardScore.CarOverall, CardScore.CarTier);

    private void CalculatePlane() => CountTiers(CardScore.PlaneOverall, CardScore.PlaneTier);

    // Bike and football cards have no score, so their tier counts leave the counters as they are.
    private void CalculateBike()
    {
    }

    private void CalculateFootball()
    {
    }

    /// <summary>
    /// Bike and football cards have no score, so the computer mirrors the folders the player's cards lie
    /// in instead; otherwise its hand would be empty.
    /// </summary>
    private void CountFolderTiers()
    {
        var category = CardCategories.FromFolderName(HubPart.Of(World).OpenCategory);
        foreach (var name in RunPart.Of(World).HandCards)
        {
            firstName = CardNames.StripListingSuffix(name);
            mycard = Library.CardByName(firstName);
            var tier = mycard == null || category == null ? null : FolderTier(category.Value, mycard);
            bronze += tier == CardTier.Bronze ? 1 : 0;
            silver += tier == CardTier.Silver ? 1 : 0;
            gold += tier == CardTier.Gold ? 1 : 0;
        }
    }

    private CardTier? FolderTier(CardCategory category, Card card)
    {
        foreach (var tier in Enum.GetValues<CardTier>())
        {
            if (Library.CardsInFolder(CardNames.CardFolderPath(category, tier)).Any(c => c.assetName == card.assetName))
            {
                return tier;
            }
        }

        return null;
    }

    private void CountTiers(Func<Card, float> score, Func<float, CardTier?> tierOf)
    {
        foreach (var name in RunPart.Of(World).HandCards)
        {
            firstName = CardNames.StripListingSuffix(name);
            mycard = Library.CardByName(firstName);
            if (mycard == null)
            {
                continue;
            }

            overall = score(mycard);
            switch (tierOf(overall))
            {
                case CardTier.Bronze:
                    bronze += 1;
                    break;
                case CardTier.Silver:
                    silver += 1;
                    break;
                case CardTier.Gold:
                    gold += 1;
                    break;
            }
        }
    }

    /// <summary>Sets a start button's look and reaction: interactable at full opacity, or disabled at 0.3.</summary>
    internal static void SetStartButton(World world, string name, bool enabled)
    {
        var node = world.Find(name);
        if (node == null)
        {
            return;
        }

        if (node.Get<Button>() is { } startButton)
        {
            startButton.Interactable = enabled;
        }

        if (node.Get<OpacityGroup>() is { } group)
        {
            group.Alpha = enabled ? 1f : 0.3f;
        }
    }
}
