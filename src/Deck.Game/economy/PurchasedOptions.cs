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

    /// <summary>The keep control; it looks and acts off while the card is owned already.</summary>
    public Button? takeButton;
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

    private GameEconomy Economy => GameEconomy.Of(World);

    public void setPrice()
    {
        if (price != null && EconomyRules.SellPrice(card) is { } coins)
        {
            price.Text = EconomyParts.Decimal(coins);
        }
    }

    public void checkOwnership()
    {
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || Category is not { } category)
        {
            return;
        }

        if (GameEconomy.Owns(profile, category, Name))
        {
            Owened = true;
            if (takeButtonText != null)
            {
                takeButtonText.Text = EconomyTexts.Duplicate;
            }

            if (takeButton != null)
            {
                takeButton.Interactable = false;
                (takeButton.Node.Get<OpacityGroup>() ?? takeButton.Node.Add(new OpacityGroup())).Alpha = DuplicateOpacity;
            }
        }
    }

    /// <summary>How a keep control of a card owned already looks.</summary>
    public const float DuplicateOpacity = 0.45f;

    // A second copy in the same review becomes a duplicate once the first one is kept.
    protected override void OnFrame(float deltaTime)
    {
        if (!Owened)
        {
            checkOwnership();
        }
    }

    /// <summary>Keep: into the owned list when the backpack has room and the card is not owned already.</summary>
    public void collectPurchased()
    {
        var economy = Economy;
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || Category is not { } category)
        {
            return;
        }

        if (!GameEconomy.HasRoom(profile, category))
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
        if (economy.Keep(category, record) != KeepOutcome.Kept)
        {
            return;
        }

        SpendCare.ShowKeep(World, Node);

        if (scene == ScreenNames.Inventory)
        {
            World.Find(InventoryViewer.ObjectName)?.Get<InventoryViewer>()?.ListCategory(category);
        }

        Node.Destroy();
    }

    /// <summary>Sell: the price in coins, the card out of the cart; a silver or gold card is asked about first.</summary>
    public void sell()
    {
        if (Category is not { } category || EconomyRules.SellPrice(card) is not { } price)
        {
            return;
        }

        SpendCare.SellWithCare(World, card, price, () => SellNow(category, price));
    }

    private void SellNow(CardCategory category, int price)
    {
        var economy = Economy;
        var profile = EconomyParts.Profile(World, GlobalWatcher);
        if (profile == null || economy.SellFromCart(category, card, Name) != SellOutcome.Sold)
        {
            return;
        }

        SpendCare.ShowSale(World, Node.FindChild("Sell"), price);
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
    }

    /// <summary>Shows the no-space notice in a third of a second, then starts its slower hide.</summary>
    public System.Collections.IEnumerator CartFadeOut() =>
        EconomyParts.Fade(World, noSpace?.Get<OpacityGroup>(), 0f, EconomyParts.LayerFadeSeconds, () => StartRoutine(CartFadeIn()));

    /// <summary>Hides the no-space notice in 0.85 s.</summary>
    public System.Collections.IEnumerator CartFadeIn() => EconomyParts.Fade(World, noSpace?.Get<OpacityGroup>(), 1f, EconomyParts.NoticeHideSeconds);
}
