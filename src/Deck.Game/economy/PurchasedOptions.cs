using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// A review entry: one card waiting in a cart, shown with its selling price, a keep action and a sell
/// action. The same entry serves the store's pop-up, the star gift and the inventory's cart panel; after a
/// keep or a sale it refreshes what its screen shows, removes itself and saves.
/// </summary>
public sealed class PurchasedOptions : Behaviour
{
    public bool Owened;
    public string scene = "";
    public Label? price;
    public Label? takeButtonText;
    public Card? card;
    public SceneNode? GlobalWatcher;
    public SceneNode? noSpace;

    private string Name => EconomyParts.EntryLabel(Node)?.Text is { } text ? CardNames.StripListingSuffix(text) : "";

    private CardCategory? Category => CardCategories.FromTypeTag(card?.type);

    protected override void OnStart()
    {
        GlobalWatcher = EconomyParts.FindWatcher(World);
        scene = World.CurrentScreenName;
        card = World.Services.Get<CardLibrary>().CardByName(Name);
        setPrice();
        checkOwnership();
    }

    /// <summary>The coin price of a card, "1" to "6", or null for a card with no price (bikes, footballers, a score that is not a number).</summary>
    public static string? SellPrice(Card? card)
    {
        if (card == null)
        {
            return null;
        }

        return CardScore.OverallScore(card) is { } overall ? PriceBand(card.type, overall) : null;
    }

    /// <summary>The price of an overall score for a type tag: the first band whose closed upper end the score does not pass.</summary>
    public static string? PriceBand(string type, float overall)
    {
        if (float.IsNaN(overall) || type is not ("Car" or "Plane"))
        {
            return null;
        }

        var bounds = type == "Car" ? CarBounds : PlaneBounds;
        for (var i = 0; i < bounds.Length; i++)
        {
            if (overall <= bounds[i])
            {
                return EconomyParts.Decimal(i + 1);
            }
        }

        return "6";
    }

    // Upper ends of the bands "1" to "5", each closed; above the last is "6".
    private static readonly float[] CarBounds = [0.25f, 0.5f, 0.7f, 1.1f, 1.4f];
    private static readonly float[] PlaneBounds = [15f, 30f, 54f, 85f, 110f];

    public void setPrice()
    {
        if (price != null && SellPrice(card) is { } text)
        {
            price.Text = text;
        }
    }

    public void checkOwnership()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || Category is not { } category)
        {
            return;
        }

        var name = Name;
        if (profile.OwnedList(category).Exists(e => CardNames.StripListingSuffix(e.Text) == name))
        {
            Owened = true;
            if (takeButtonText != null)
            {
                takeButtonText.Text = EconomyTexts.Duplicate;
            }
        }
    }

    /// <summary>Keep: into the owned list when the backpack has room and the card is not owned already.</summary>
    public void collectPurchased()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || Category is not { } category)
        {
            return;
        }

        var owned = profile.OwnedList(category);
        if (owned.Count >= profile.BackPackSize(category) || !profile.CanAddOwned(category))
        {
            StartRoutine(CartFadeOut());
            return;
        }

        if (Owened)
        {
            return;
        }

        var name = Name;
        var record = World.Services.Get<CardLibrary>().CardByName(name);
        if (record == null)
        {
            return;
        }

        card = record;
        owned.Add(record);
        EconomyParts.RemoveFirst(profile.CartList(category), name);
        if (scene == ScreenNames.Inventory)
        {
            World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(category);
        }

        Node.Destroy();
        profile.SavePlayer();
    }

    /// <summary>Sell: the price in coins, the card out of the cart.</summary>
    public void sell()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || Category is not { } category || EconomyParts.ReadInt(price?.Text) is not { } value)
        {
            return;
        }

        profile.Coin += value;
        EconomyParts.RemoveFirst(profile.CartList(category), Name);
        switch (scene)
        {
            case ScreenNames.Inventory:
                if (World.Find(InventoryViewer.ContentName(category)) != null)
                {
                    World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(category);
                }

                break;
            case ScreenNames.Store:
                World.Find(StoreHandler.ObjectName)?.Get<StoreHandler>()?.UpdateCoin();
                break;
            case ScreenNames.CategorySelection:
                if (World.Find("CoinText")?.GetInSubtree<Label>() is { } coinText)
                {
                    coinText.Text = EconomyParts.Decimal(profile.Coin);
                }

                break;
        }

        Node.Destroy();
        profile.SavePlayer();
    }

    /// <summary>Shows the no-space notice over 20 frames, then starts its slower hide.</summary>
    public System.Collections.IEnumerator CartFadeOut() =>
        EconomyParts.Fade(noSpace?.Get<OpacityGroup>(), 0f, 0.05f, () => StartRoutine(CartFadeIn()));

    /// <summary>Hides the no-space notice over 51 frames.</summary>
    public System.Collections.IEnumerator CartFadeIn() => EconomyParts.Fade(noSpace?.Get<OpacityGroup>(), 1f, -0.02f);
}
