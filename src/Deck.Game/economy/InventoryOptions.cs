using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>An owned-card entry of the inventory: its selling price and a sell action that never lets the category drop below ten cards.</summary>
public sealed class InventoryOptions : Behaviour
{
    public Label? price;
    public Card? card;
    public SceneNode? GlobalWatcher;
    public SceneNode? TooLow;

    private string Name => EconomyParts.EntryLabel(Node)?.Text is { } text ? CardNames.StripListingSuffix(text) : "";

    protected override void OnStart()
    {
        GlobalWatcher = EconomyParts.FindWatcher(World);
        setPrice();
    }

    public void setPrice()
    {
        card = World.Services.Get<CardLibrary>().CardByName(Name);
        if (price != null && EconomyRules.SellPrice(card) is { } coins)
        {
            price.Text = EconomyParts.Decimal(coins);
        }
    }

    /// <summary>The category on show, by its active content object, tried in the given order.</summary>
    internal static CardCategory? OnShow(World world, params ReadOnlySpan<CardCategory> order)
    {
        foreach (var category in order)
        {
            if (world.Find(InventoryViewer.ContentName(category)) != null)
            {
                return category;
            }
        }

        return null;
    }

    public void sell()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        var category = OnShow(World, CardCategory.Cars, CardCategory.Aeroplanes, CardCategory.Motorbikes, CardCategory.Footballers);
        if (profile == null || category is not { } shown)
        {
            return;
        }

        // The ten-card floor is told before any question: a sale that cannot happen is not asked about.
        if (profile.OwnedList(shown).Count <= EconomyRules.KeptMinimum)
        {
            StartRoutine(NoRoomFadeOut());
            return;
        }

        if (EconomyRules.SellPrice(card) is not { } price)
        {
            return;
        }

        SpendCare.SellWithCare(World, card, price, () => SellNow(shown, price));
    }

    private void SellNow(CardCategory shown, int price)
    {
        var economy = GameEconomy.Of(World);
        switch (economy.SellOwned(shown, card, Name))
        {
            case SellOutcome.TooFewLeft:
                StartRoutine(NoRoomFadeOut());
                return;
            case SellOutcome.NoPrice:
                return;
        }

        SpendCare.ShowSale(World, Node.FindChild("Sell"), price);
        World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(shown);
    }

    /// <summary>Shows the too-low notice in a third of a second, then starts its slower hide.</summary>
    public IEnumerator NoRoomFadeOut() =>
        EconomyParts.Fade(World, TooLow?.Get<OpacityGroup>(), 0f, EconomyParts.LayerFadeSeconds, () => StartRoutine(NoRoomFadeIn()));

    /// <summary>Hides the too-low notice in 0.85 s.</summary>
    public IEnumerator NoRoomFadeIn() => EconomyParts.Fade(World, TooLow?.Get<OpacityGroup>(), 1f, EconomyParts.NoticeHideSeconds);
}
