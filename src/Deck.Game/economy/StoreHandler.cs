/*
 * Runs two paths that share the player's coins. A purchase starts in Buy, which asks GameEconomy
 * for a refusal, checks the card folders, draws into the shared package list, passes that list to
 * SellPack and lets makePurchasedOptions turn it into entries for Reveal. A watched video only
 * raises GiveCoin through a callback, and OnFrame then pays the coins out over many frames. The
 * nodes, labels and templates are public fields that StoreScreen.Build fills before it adds the
 * handler to its node.
 */
using System.Collections;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The store: twelve packs of three cards bought with coins, the pop-up that presents a bought pack as
/// review entries, the rewarded video that pays five coins one by one, and the links to the other screens.
/// </summary>
public sealed class StoreHandler : Behaviour
{
    public const string ObjectName = "StoreManager";
    public const string LayerName = "GiftCanvas";
    public const string EntriesTag = "GiftCanvas";

    /// <summary>
    /// Holds the cards of the purchase in progress: Draw fills it, SellPack receives it, and
    /// makePurchasedOptions empties it so that the next pack starts from nothing.
    /// </summary>
    public List<Card> package = [];
    /// <summary>
    /// Working copies of one category's tier folders, refilled by Load for a purchase, so drawn
    /// cards can be removed from them without touching the library's own list.
    /// </summary>
    public List<Card> bronze = [];
    public List<Card> silver = [];
    public List<Card> gold = [];
    public int index;
    public NodeTemplate? button;
    public SceneNode? purchasedPanel;
    public SceneNode? Content;
    public Label? Coins;
    public Label? Gems;
    public SceneNode? GlobalWatcher;
    public SceneNode? sceneFader;
    public SceneNode? GiftPanel;
    public NodeTemplate? GiftEffect;
    public SceneNode? myGiftEffect;
    public SceneNode? Clacket;
    public SoundSource? CoinSound;
    public float coinTimer = 0.4f;
    public int numberOfCoins = EconomyRules.StoreVideoCoins;
    public NodeTemplate? CoinPrefab;
    public bool GiveCoin;
    public SoundSource? Gift;
    public SceneNode? PlaneLock;
    public SceneNode? FootballLock;
    public SceneNode? BikeLock;
    public Button? Planes;
    public Button? Bikes;
    public Button? Football;

    /// <summary>The notice shown when a pack would not fit in the cart; not part of the pack rules themselves.</summary>
    public SceneNode? CartFullNotice;

    /// <summary>Turns the cards of a bought pack over one by one on the pop-up.</summary>
    public PackReveal? Reveal;

    // The tiers of the pack whose entries are made next, in entry order.
    private IReadOnlyList<CardTier> _tiers = [];

    /// <summary>Every pack: its operation, category, the odd card's tier (first in entry order) if any, the tier of the rest, and its price.</summary>
    public static readonly IReadOnlyList<PackDefinition> Packs =
    [
        new("CarThreeBronzes", CardCategory.Cars, null, CardTier.Bronze, 90),
        new("CarTwoBronzesOneSilver", CardCategory.Cars, CardTier.Silver, CardTier.Bronze, 120),
        new("CarTwoSilversOneBronze", CardCategory.Cars, CardTier.Bronze, CardTier.Silver, 150),
        new("CarThreeSilvers", CardCategory.Cars, null, CardTier.Silver, 180),
        new("CarTwoBronzesOneGold", CardCategory.Cars, CardTier.Gold, CardTier.Bronze, 160),
        new("CarThreeGolds", CardCategory.Cars, null, CardTier.Gold, 300),
        new("PlanesThreeBronzes", CardCategory.Aeroplanes, null, CardTier.Bronze, 90),
        new("PlanesTwoBronzesOneSilver", CardCategory.Aeroplanes, CardTier.Silver, CardTier.Bronze, 120),
        new("PlanesTwoSilversOneBronze", CardCategory.Aeroplanes, CardTier.Bronze, CardTier.Silver, 150),
        new("PlanesThreeSilvers", CardCategory.Aeroplanes, null, CardTier.Silver, 180),
        new("PlanesTwoBronzesOneGold", CardCategory.Aeroplanes, CardTier.Gold, CardTier.Bronze, 160),
        new("PlanesThreeGolds", CardCategory.Aeroplanes, null, CardTier.Gold, 300),
    ];

    private RewardVideoService? Videos => World.Services.Find<RewardVideoService>();

    private IDisposable? _videoListening;

    private GlobalControl? Profile => EconomyParts.Profile(World, GlobalWatcher);

    protected override void OnActivating()
    {
        // The watcher has to be found first, because Profile is resolved through it, and both
        // UpdateCoin and the tab unlocking below read Profile.
        GlobalWatcher = EconomyParts.FindWatcher(World);
        package.Clear();
        bronze.Clear();
        silver.Clear();
        gold.Clear();
        UpdateCoin();
        Videos?.Cache(RewardVideoService.StorePlacement);
        GiveCoin = false;
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        EconomyParts.UnlockTabs(profile, PlaneLock, Planes, FootballLock, Football, BikeLock, Bikes);
    }

    protected override void OnEnabled() => _videoListening = Videos?.Listen(didCompleteRewardedVideo, didCacheRewardedVideo);

    protected override void OnDisabled()
    {
        _videoListening?.Dispose();
        _videoListening = null;
    }

    public void UpdateCoin()
    {
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        if (Coins != null) Coins.Text = EconomyParts.Decimal(profile.Coin);
        if (Gems != null) Gems.Text = EconomyParts.Decimal(profile.Gem);
    }

    /// <summary>
    /// These methods pick their pack by position, so the order of Packs matters: Packs[4] has to
    /// stay the car pack of two bronzes and a gold at 160 coins. Inserting or moving an entry would
    /// make some of them sell a different pack.
    /// </summary>
    public void CarThreeBronzes() => Buy(Packs[0]);
    public void CarTwoBronzesOneSilver() => Buy(Packs[1]);
    public void CarTwoSilversOneBronze() => Buy(Packs[2]);
    public void CarThreeSilvers() => Buy(Packs[3]);
    public void CarTwoBronzesOneGold() => Buy(Packs[4]);
    public void CarThreeGolds() => Buy(Packs[5]);
    public void PlanesThreeBronzes() => Buy(Packs[6]);
    public void PlanesTwoBronzesOneSilver() => Buy(Packs[7]);
    public void PlanesTwoSilversOneBronze() => Buy(Packs[8]);
    public void PlanesThreeSilvers() => Buy(Packs[9]);
    public void PlanesTwoBronzesOneGold() => Buy(Packs[10]);
    public void PlanesThreeGolds() => Buy(Packs[11]);

    /// <summary>The pack operation bound to a button, by its name.</summary>
    public Action Operation(PackDefinition pack) => () => Buy(pack);

    private GameEconomy Economy => GameEconomy.Of(World);

    /// <summary>
    /// The checks come before the first change, so a refused purchase draws no cards and sells
    /// nothing. Too few coins ends silently, a full cart opens the notice, and an understocked
    /// folder ends silently too.
    /// </summary>
    private void Buy(PackDefinition pack)
    {
        var refusal = Economy.CheckPack(pack);
        if (refusal == PackRefusal.TooFewCoins)
        {
            return;
        }

        if (refusal == PackRefusal.CartFull)
        {
            // The notice stays until the player closes it or goes to the cart's cards.
            EconomyParts.OpenNotice(this, CartFullNotice);
            return;
        }

        // A tier folder too small for its share of the pack (a damaged catalogue) sells nothing rather than fewer cards.
        var library = World.Services.Get<CardLibrary>();
        if (!Stocked(library, pack))
        {
            return;
        }

        StartRoutine(GiftPanelFadeOut());
        if (pack.OddTier is { } odd)
        {
            var list = Load(library, pack.Category, odd);
            // The odd card is drawn first, which puts it first in package and matches EntryTiers.
            // It need not be removed, because in Packs the odd tier always differs from the group
            // tier, so the group comes from another list.
            Draw(list, remove: false);
        }

        var group = Load(library, pack.Category, pack.GroupTier);
        var count = pack.OddTier == null ? PackDefinition.Size : PackDefinition.Size - 1;
        for (var i = 0; i < count; i++)
        {
            // Each drawn card leaves the list, so one list position cannot be drawn twice for a
            // pack. CarTwoSilversOneBronze draws one bronze above and two silvers here;
            // CarThreeSilvers draws all three here.
            Draw(group, remove: true);
        }

        // The sale has to come before makePurchasedOptions, which clears package, and _tiers has
        // to be set before it too, because Reveal gets them there. The labels are refreshed last,
        // to show the coins left after the sale.
        Economy.SellPack(pack, package);
        _tiers = pack.EntryTiers;
        makePurchasedOptions();
        UpdateCoin();
    }

    /// <summary>Closes the full cart's notice.</summary>
    public void closeCartFull() => EconomyParts.CloseNotice(this, CartFullNotice);

    private static bool Stocked(CardLibrary library, PackDefinition pack)
    {
        var group = library.CardsInFolder(CardNames.CardFolderPath(pack.Category, pack.GroupTier)).Count;
        // Without an odd card the count is set to 1 so that its test passes. CarThreeBronzes then
        // needs three bronze cards, while CarTwoBronzesOneSilver needs one silver and two bronzes.
        var odd = pack.OddTier is { } tier ? library.CardsInFolder(CardNames.CardFolderPath(pack.Category, tier)).Count : 1;
        return odd >= 1 && group >= (pack.OddTier == null ? PackDefinition.Size : PackDefinition.Size - 1);
    }

    private List<Card> Load(CardLibrary library, CardCategory category, CardTier tier)
    {
        var cards = library.CardsInFolder(CardNames.CardFolderPath(category, tier));
        var list = tier switch { CardTier.Bronze => bronze, CardTier.Silver => silver, _ => gold };
        list.Clear();
        list.AddRange(cards);
        return list;
    }

    private void Draw(List<Card> list, bool remove)
    {
        if (list.Count == 0)
        {
            return;
        }

        // The upper bound is exclusive, so the index runs from 0 to Count - 1; a list with one
        // card gives 0.
        index = World.Services.Random.Range(0, list.Count);
        var card = list[index];
        package.Add(card);
        if (remove)
        {
            list.RemoveAt(index);
        }
    }

    public void makePurchasedOptions()
    {
        if (GiftEffect != null)
        {
            myGiftEffect = World.Create(GiftEffect, GiftPanel?.FirstChild ?? GiftPanel);
        }

        Gift?.Play();
        var container = World.FindWithTag(EntriesTag);
        var entries = new List<SceneNode>();
        foreach (var card in package)
        {
            if (button == null || container == null)
            {
                // Without a template or a container no entry is made, but the steps after the loop
                // still run: package is cleared and Reveal begins with an empty list.
                break;
            }

            var entry = World.Create(button, container);
            EconomyParts.SetEntryLabel(entry, CardNames.StripListingSuffix(CardNames.ListingName(card)));
            entries.Add(entry);
        }

        package.Clear();
        Reveal?.Begin(entries, _tiers);
    }

    public void hideGift() => StartRoutine(GiftPanelFadeIn());

    /// <summary>
    /// Hides the layer; GiftPanelFadeOut is the one that shows it, so Buy starts that one and
    /// hideGift this one.
    /// </summary>
    public IEnumerator GiftPanelFadeIn() => EconomyParts.LayerHide(World, LayerName);

    public IEnumerator GiftPanelFadeOut() => EconomyParts.LayerShow(World, LayerName);

    public void closePanel()
    {
        if (Content == null)
        {
            return;
        }

        // Goes through a copy, so destroying a child cannot upset the enumeration. Entries left
        // here would mix with the next pack's, since makePurchasedOptions only adds.
        foreach (var child in Content.Children.ToArray())
        {
            child.Destroy();
        }
    }

    public void showReward()
    {
        Videos?.Show(RewardVideoService.StorePlacement);
        Clacket?.SetActive(false);
    }

    public void didCacheRewardedVideo(string placement) => Clacket?.SetActive(true);

    /// <summary>
    /// Only marks the payout as due. The amount reported by the service is not used: OnFrame pays
    /// numberOfCoins.
    /// </summary>
    public void didCompleteRewardedVideo(string placement, int amount) => GiveCoin = true;

    public void goCategory() => Go(ScreenNames.CategorySelection);

    public void goInventory() => Go(ScreenNames.Inventory);

    public void goGallery() => Go(ScreenNames.Gallery);

    private void Go(string screen)
    {
        purchasedPanel?.SetActive(false);
        sceneFader?.Get<SceneFader>()?.FadeTo(screen);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (purchasedPanel != null && purchasedPanel.ChildCount == 0)
        {
            purchasedPanel.SetActive(false);
        }

        if (!GiveCoin)
        {
            return;
        }

        // One wait comes before each coin and one more after the last. The frame that takes the
        // timer to zero or below only returns and the next one pays, so with five coins the last
        // comes a little over 2 seconds after the start.
        if (coinTimer > 0)
        {
            coinTimer -= deltaTime;
            return;
        }

        var profile = Profile;
        if (numberOfCoins >= 1)
        {
            CoinSound?.Play();
            if (CoinPrefab != null && World.Find("CoinBag") is { } bag)
            {
                World.Create(CoinPrefab, bag);
            }

            coinTimer = 0.4f;
            numberOfCoins -= 1;
            if (profile != null)
            {
                Economy.AddCoins(1);
                if (Coins != null) Coins.Text = EconomyParts.Decimal(profile.Coin);
            }
        }
        else
        {
            // Everything is set back to the starting values, so the next completed video pays the
            // full number again after the same first wait.
            GiveCoin = false;
            coinTimer = 0.4f;
            numberOfCoins = EconomyRules.StoreVideoCoins;
        }
    }
}

/// <summary>One pack of the store: its operation name, category, the odd card's tier (drawn first) or none, the tier of the others, and its price.</summary>
public sealed record PackDefinition(string Operation, CardCategory Category, CardTier? OddTier, CardTier GroupTier, int Price)
{
    /// <summary>Cards in a pack.</summary>
    public const int Size = 3;

    /// <summary>The tiers of the three cards in entry order.</summary>
    public IReadOnlyList<CardTier> EntryTiers => OddTier is { } odd ? [odd, GroupTier, GroupTier] : [GroupTier, GroupTier, GroupTier];
}
