using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>
/// The offer to enlarge the backpack of the category on show by three places for gems: 100 at 13 places,
/// 200 at 16, 300 at 19. At any other size there is no price, the offer says so and buys nothing.
/// </summary>
public sealed class ExtraSlot : Behaviour
{
    public const int Step = 3;

    public Label? AmountNeeded;
    public SceneNode? GlobalWatcher;

    /// <summary>The caption that tells the player there is no further enlargement; shown instead of a price.</summary>
    public SceneNode? NoOffer;

    /// <summary>The part of the offer that only makes sense with a price (gem icon, price, caption).</summary>
    public SceneNode? PricedPart;

    private static readonly CardCategory[] Order =
        [CardCategory.Cars, CardCategory.Motorbikes, CardCategory.Footballers, CardCategory.Aeroplanes];

    /// <summary>The gem price of the next enlargement at a backpack size, or null where there is none.</summary>
    public static int? PriceAt(int backpackSize) => backpackSize switch
    {
        13 => 100,
        16 => 200,
        19 => 300,
        _ => null,
    };

    // The price is worked out each time the offer becomes active; the screen re-activates it after every
    // listing, so the price on show is always the one of the size on show.
    protected override void OnEnabled()
    {
        GlobalWatcher = EconomyParts.FindWatcher(World);
        ShowPrice();
    }

    /// <summary>Writes the price of the category on show.</summary>
    public void ShowPrice()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || InventoryOptions.OnShow(World, Order) is not { } category)
        {
            return;
        }

        var price = PriceAt(profile.BackPackSize(category));
        if (price is { } gems && AmountNeeded != null)
        {
            AmountNeeded.Text = EconomyParts.Decimal(gems);
        }

        // Without a price of its own the offer would show a stale one: say that the backpack is at its end.
        NoOffer?.SetActive(price == null);
        if (price == null && NoOffer?.Get<Label>() is { } note)
        {
            var size = profile.BackPackSize(category);
            note.Text = size >= GlobalControl.OwnedSlots ? EconomyTexts.MaximumSize : EconomyTexts.NoOfferNow;
        }

        PricedPart?.SetActive(price != null);
        if (Node.Get<Button>() is { } offer)
        {
            offer.Interactable = price != null;
        }
    }

    public void IncreasePackSize()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || InventoryOptions.OnShow(World, Order) is not { } category)
        {
            return;
        }

        // A size without a price sells nothing, even if an old price is still written on the label.
        if (PriceAt(profile.BackPackSize(category)) == null || EconomyParts.ReadInt(AmountNeeded?.Text) is not { } price)
        {
            return;
        }

        if (profile.Gem < price)
        {
            return;
        }

        SetSize(profile, category, profile.BackPackSize(category) + Step);
        profile.Gem -= EconomyParts.ReadInt(AmountNeeded?.Text) ?? price;
        World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(category);
    }

    private static void SetSize(GlobalControl profile, CardCategory category, int size)
    {
        switch (category)
        {
            case CardCategory.Cars: profile.CarsBackPackSize = size; break;
            case CardCategory.Aeroplanes: profile.PlanesBackPackSize = size; break;
            case CardCategory.Motorbikes: profile.BikesBackPackSize = size; break;
            default: profile.FootballBackPackSize = size; break;
        }
    }
}
