/*
 * Rebuilds the gallery's list whenever a category or a tier is picked. The category methods record
 * a number in SelectedCategory and go on to the gold tier, while the tier methods keep the
 * category; both paths end in ShowTier. That method refills the tier's card list from the library,
 * swaps the particle, replaces the list node with a new one and then updates the pictures,
 * TierOnShow and TierShown. Activation takes the same path, so GalleryCanvas and GalleryButton
 * must be assigned before it for cards to appear.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The gallery: every card of one category and tier on a wrapping list, whether owned or not, with the
/// tier's presenter picture and particle behind it. Opens on gold cars.
/// </summary>
public sealed class GalleryHandler : Behaviour
{
    /// <summary>
    /// Must equal the path EconomyTemplates.Install registers the list under; with "(Clone)" added
    /// it is also the name by which ShowTier finds the list it replaces.
    /// </summary>
    public const string ListTemplate = "CircularList";

    public Image? Presenter;
    public Button? CarCatButton;
    public Button? BikeCatButton;
    public Button? FootballCatButton;
    public Button? PlaneCatButton;
    public NodeTemplate? GalleryButton;
    public SceneNode? BronzeParticle;
    public SceneNode? SilverParticle;
    public SceneNode? GoldParticle;
    public SceneNode? sceneFader;
    public Image? BronzeButton;
    public Image? SilverButton;
    public Image? GoldButton;
    public SceneNode? PlaneLock;
    public SceneNode? FootballLock;
    public SceneNode? BikeLock;
    public SceneNode? GlobalWatcher;
    public SceneNode? GalleryCanvas;
    public SceneNode? ScrollHandler;
    /// <summary>
    /// Each tier's list is refilled only when that tier is shown. After a category switch the
    /// bronze and silver lists therefore hold the earlier category's cards until their tier is
    /// picked.
    /// </summary>
    public List<Card> BronzeCards = [];
    public List<Card> SilverCards = [];
    public List<Card> GoldCards = [];
    /// <summary>
    /// 1 is cars, 2 aeroplanes, 3 motorbikes and 4 footballers; ShowTier maps the number to the
    /// card category.
    /// </summary>
    public int SelectedCategory;
    public Picture? selectCar;
    public Picture? DeselectCar;
    public Picture? selectBike;
    public Picture? DeselectBike;
    public Picture? selectFootball;
    public Picture? DeselectFootball;
    public Picture? selectPlane;
    public Picture? DeselectPlane;

    /// <summary>Raised after a tier was put on show, for the screen's own captions.</summary>
    public event Action<CardTier>? TierShown;

    /// <summary>
    /// Particle is a template path, while Removed holds the node names of the other two tiers'
    /// particles. ButtonPictures runs bronze, silver, gold, and ShowTier reads it by those
    /// positions.
    /// </summary>
    private sealed record TierRow(string Particle, ImmutableArray<string> Removed, ImmutableArray<string> ButtonPictures, string PresenterPicture);

    private static readonly FrozenDictionary<CardTier, TierRow> Rows = new Dictionary<CardTier, TierRow>
    {
        [CardTier.Bronze] = new("BronzeParticle", ["SilverParticle(Clone)", "GoldParticle(Clone)"],
            ["ImageResources/BronzeOn", "ImageResources/SilverOff", "ImageResources/GoldOff"], "ImageResources/Bronze Presenter2"),
        [CardTier.Silver] = new("SilverParticle", ["GoldParticle(Clone)", "BronzeParticle(Clone)"],
            ["ImageResources/BronzeOff", "ImageResources/SilverOn", "ImageResources/GoldOff"], "ImageResources/Silver Presenter2"),
        [CardTier.Gold] = new("GoldParticle", ["SilverParticle(Clone)", "BronzeParticle(Clone)"],
            ["ImageResources/BronzeOff", "ImageResources/SilverOff", "ImageResources/GoldOn"], "ImageResources/Gold Presenter2"),
    }.ToFrozenDictionary();

    public CardTier TierOnShow { get; private set; } = CardTier.Gold;

    protected override void OnActivating()
    {
        GlobalWatcher = EconomyParts.FindWatcher(World);
        if (EconomyParts.Profile(World, GlobalWatcher) is { } profile)
        {
            EconomyParts.UnlockTabs(profile, PlaneLock, PlaneCatButton, FootballLock, FootballCatButton, BikeLock, BikeCatButton);
        }

        // Set directly and not through CarSelected, so opening the gallery leaves the tab pictures
        // as they are.
        SelectedCategory = 1;
        GoldSelected();
    }

    public void CarSelected() => Category(1, selectCar, DeselectPlane, DeselectBike, DeselectFootball);

    public void PlaneSelected() => Category(2, DeselectCar, selectPlane, DeselectBike, DeselectFootball);

    public void BikeSelected() => Category(3, DeselectCar, DeselectPlane, selectBike, DeselectFootball);

    public void FootballSelected() => Category(4, DeselectCar, DeselectPlane, DeselectBike, selectFootball);

    private void Category(int category, Picture? car, Picture? plane, Picture? bike, Picture? football)
    {
        SetPicture(CarCatButton?.Node.Get<Image>(), car);
        SetPicture(PlaneCatButton?.Node.Get<Image>(), plane);
        SetPicture(BikeCatButton?.Node.Get<Image>(), bike);
        SetPicture(FootballCatButton?.Node.Get<Image>(), football);
        // Has to come before GoldSelected, which reads it through ShowTier. For example,
        // PlaneSelected while silver cars are on show stores 2 and ends on gold aeroplanes.
        SelectedCategory = category;
        GoldSelected();
    }

    public void BronzeSelected() => ShowTier(CardTier.Bronze);

    public void SilverSelected() => ShowTier(CardTier.Silver);

    public void GoldSelected() => ShowTier(CardTier.Gold);

    private void ShowTier(CardTier tier)
    {
        var row = Rows[tier];
        var cards = tier switch { CardTier.Bronze => BronzeCards, CardTier.Silver => SilverCards, _ => GoldCards };
        CardCategory? category = SelectedCategory switch
        {
            1 => CardCategory.Cars,
            2 => CardCategory.Aeroplanes,
            3 => CardCategory.Motorbikes,
            4 => CardCategory.Footballers,
            _ => null,
        };
        // A number outside 1 to 4 gives no category, and the tier's list is then shown with the
        // cards it already holds.
        if (category is { } shown)
        {
            cards.Clear();
            cards.AddRange(World.Services.Get<CardLibrary>().CardsInFolder(CardNames.CardFolderPath(shown, tier)));
        }

        // The tier's own particle is not among the names, so picking gold twice adds a second gold
        // shower beside the first; each one ends through its own RemoveAfter.
        foreach (var name in row.Removed)
        {
            World.Find(name)?.Destroy();
        }

        if (World.Resources.Template(row.Particle) is { } particle && Presenter != null)
        {
            World.Create(particle, Presenter.Node);
        }

        if (World.Find(ListTemplate + "(Clone)") is { } old)
        {
            // Switched off before it is destroyed, so the old list is inactive before the new one
            // is built.
            old.SetActive(false);
            old.Destroy();
        }

        var template = World.Resources.Template(ListTemplate);
        // Ending here leaves the tier pictures and TierOnShow unchanged and does not raise
        // TierShown.
        if (template == null || GalleryCanvas == null)
        {
            return;
        }

        ScrollHandler = World.Create(template, GalleryCanvas);
        var list = ScrollHandler.Require<CircularList>();
        var bank = ScrollHandler.Require<MyListBank>();
        var n = cards.Count;
        // The box count, the bank's array and the card list share one index: box i shows cards[i],
        // and _contents[i] holds the same name as its label.
        list.SetBoxCount(n);
        bank._contents = new string[n];
        for (var i = 0; i < n && GalleryButton != null; i++)
        {
            var entry = World.Create(GalleryButton, ScrollHandler);
            var name = CardNames.StripListingSuffix(CardNames.ListingName(cards[i]));
            EconomyParts.SetEntryLabel(entry, name);
            // The GalleryEntry template brings its own box; one is added only for an entry
            // template without it.
            list.SetBox(i, entry.Get<CircularListBox>() ?? entry.Add(new CircularListBox()));
            bank._contents[i] = name;
        }

        // Runs once all the boxes are in place, followed by the per-box pass over the children;
        // children without a box are skipped.
        list.ListThem();
        foreach (var child in ScrollHandler.Children)
        {
            child.Get<CircularListBox>()?.ListBoxThem();
        }

        SetPicture(BronzeButton, World.Resources.Picture(row.ButtonPictures[0]));
        SetPicture(SilverButton, World.Resources.Picture(row.ButtonPictures[1]));
        SetPicture(GoldButton, World.Resources.Picture(row.ButtonPictures[2]));
        SetPicture(Presenter, World.Resources.Picture(row.PresenterPicture));
        // Stored before the event is raised, so a handler that reads TierOnShow sees the new tier.
        TierOnShow = tier;
        TierShown?.Invoke(tier);
    }

    private static void SetPicture(Image? image, Picture? picture)
    {
        // A picture that is missing leaves the current one in place instead of blanking the image.
        if (image != null && picture != null)
        {
            image.Picture = picture;
        }
    }

    /// <summary>Brings the next card of the list to the middle (the arrow beside the list).</summary>
    public void nextCard() => ScrollHandler?.Get<CircularList>()?.MoveBy(1);

    /// <summary>Brings the previous card of the list to the middle.</summary>
    public void previousCard() => ScrollHandler?.Get<CircularList>()?.MoveBy(-1);

    public void goInventory() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.Inventory);

    public void goStore() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.Store);

    public void goPlay() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.CategorySelection);
}
