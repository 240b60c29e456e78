using System.Collections.Immutable;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The offer to enlarge the backpack of the category on show by three places for gems (fewer just below the
/// save file's 22, and the caption says how many): the price is <see cref="EconomyRules.EnlargementPrice"/>.
/// At 22 there is no price, the offer says so and buys nothing.
/// </summary>
public sealed class ExtraSlot : Behaviour
{
    public Label? AmountNeeded;
    public SceneNode? GlobalWatcher;

    /// <summary>The caption that tells the player there is no further enlargement; shown instead of a price.</summary>
    public SceneNode? NoOffer;

    /// <summary>The part of the offer that only makes sense with a price (gem icon, price, caption).</summary>
    public SceneNode? PricedPart;

    /// <summary>The caption saying how many places the enlargement adds (fewer than three just below the save file's limit).</summary>
    public Label? Places;

    private static readonly Rgba ShortColour = Rgba.FromHex("#FFB3B3");

    private static readonly ImmutableArray<CardCategory> Order =
        [CardCategory.Cars, CardCategory.Motorbikes, CardCategory.Footballers, CardCategory.Aeroplanes];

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
        if (profile == null || InventoryOptions.OnShow(World, Order.AsSpan()) is not { } category)
        {
            return;
        }

        var price = GameEconomy.Of(World).EnlargementPrice(category);
        if (price is { } gems && AmountNeeded != null)
        {
            AmountNeeded.Text = EconomyParts.Decimal(gems);
        }

        if (price != null && Places != null)
        {
            Places.Text = EconomyTexts.MoreRoom + " +" + EconomyParts.Decimal(EconomyRules.EnlargementPlaces(profile.BackPackSize(category)));
        }

        // Without a price of its own the offer would show a stale one: say that the backpack is at its end.
        NoOffer?.SetActive(price == null);
        if (price == null && NoOffer?.Get<Label>() is { } note)
        {
            var size = profile.BackPackSize(category);
            note.Text = size >= GlobalControl.OwnedSlots ? EconomyTexts.MaximumSize : EconomyTexts.NoOfferNow;
        }

        // Short of gems the price shows in red and the offer does not react: it says what is missing.
        var affordable = price is { } cost && profile.Gem >= cost;
        if (AmountNeeded != null)
        {
            AmountNeeded.Color = affordable || price == null ? Theme.Text : ShortColour;
        }

        PricedPart?.SetActive(price != null);
        if (Node.Get<Button>() is { } offer)
        {
            offer.Interactable = affordable;
        }
    }

    /// <summary>Asks on the screen's confirm panel whether to pay the gems, and enlarges on a yes.</summary>
    public void IncreasePackSize()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || InventoryOptions.OnShow(World, Order.AsSpan()) is not { } category
            || GameEconomy.Of(World).EnlargementPrice(category) is not { } price || profile.Gem < price)
        {
            return;
        }

        if (ConfirmPanel.Of(World) is { } confirm)
        {
            var places = EconomyRules.EnlargementPlaces(profile.BackPackSize(category));
            confirm.Ask(PanelTexts.BuyRoom + " +" + EconomyParts.Decimal(places), "Gem", EconomyParts.Decimal(price), PanelTexts.Buy, () => Enlarge(category));
            return;
        }

        Enlarge(category);
    }

    /// <summary>
    /// A free place tapped: the same question as the offer's; when the gems fall short, the offer swells
    /// so the player sees where more room is bought and what it costs.
    /// </summary>
    public void OfferFromFreePlace()
    {
        if (ConfirmPanel.Of(World) is { IsOpen: true })
        {
            return;
        }

        IncreasePackSize();
        if (ConfirmPanel.Of(World) is not { IsOpen: true })
        {
            Node.Scale = new System.Numerics.Vector2(1.12f, 1.12f);
            if (Node.Get<ScaleSettle>() == null)
            {
                Node.Add(new ScaleSettle());
            }
        }
    }

    private void Enlarge(CardCategory category)
    {
        if (GameEconomy.Of(World).Enlarge(category) != EnlargeOutcome.Enlarged)
        {
            return;
        }

        World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(category);
        ShowPrice();
    }
}
