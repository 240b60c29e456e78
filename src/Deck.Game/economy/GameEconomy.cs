using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>Why a pack is not sold.</summary>
public enum PackRefusal
{
    TooFewCoins,
    CartFull,
}

public enum KeepOutcome
{
    Kept,
    BackpackFull,
    AlreadyOwned,
}

public enum SellOutcome
{
    Sold,
    TooFewLeft,
    NoPrice,
}

public enum EnlargeOutcome
{
    Enlarged,
    NoOffer,
    TooFewGems,
}

/// <summary>
/// The economy of one run: buying packs and the aeroplane category, keeping and selling cards, backpack
/// places, the star gift and what videos and wins pay. Every change goes through here, and the profile
/// reaches the save file through here too: any number of changes in one frame make one save at its end.
/// </summary>
public sealed partial class GameEconomy
{
    private readonly Func<GlobalControl?> _profile;
    private readonly Action<GlobalControl> _save;
    private bool _savePending;

    /// <summary>An economy over the profile the source gives, saving with <paramref name="save"/>.</summary>
    public GameEconomy(Func<GlobalControl?> profile, Action<GlobalControl> save)
    {
        _profile = profile;
        _save = save;
    }

    /// <summary>The economy of a world: its session's profile, saved to the save file at the end of a frame.</summary>
    public static GameEconomy Install(World world)
    {
        var unsaved = new UnsavedNotice(world);
        var economy = new GameEconomy(() => GameSession.Of(world).Profile, profile => unsaved.Saved(profile.SavePlayer()));
        world.Services.Set(economy);
        // Other end-of-frame work (video reports, remote calls) may change the profile too: the save goes
        // after all of it.
        world.FrameClosing += economy.SaveIfChanged;
        return economy;
    }

    public static GameEconomy Of(World world) => world.Services.Get<GameEconomy>();

    public GlobalControl? Profile => _profile();

    /// <summary>True while a save is due at the end of the frame.</summary>
    public bool SavePending => _savePending;

    /// <summary>Asks for a save at the end of this frame; several asks in one frame are one save.</summary>
    public void SaveSoon() => _savePending = true;

    /// <summary>Writes the profile if a save was asked for since the last one.</summary>
    public void SaveIfChanged()
    {
        if (!_savePending)
        {
            return;
        }

        _savePending = false;
        if (Profile is { } profile)
        {
            _save(profile);
        }
    }

    // ---- coins and gems ----

    public void AddCoins(int coins)
    {
        if (Profile is { } profile)
        {
            profile.Coin = EconomyRules.Gain(profile.Coin, coins);
            SaveSoon();
        }
    }

    // ---- packs ----

    /// <summary>Why the pack cannot be bought now, or null when it can.</summary>
    public PackRefusal? CheckPack(PackDefinition pack)
    {
        var profile = Profile;
        if (profile == null || !EconomyRules.PaysForPack(profile.Coin, pack.Price))
        {
            return PackRefusal.TooFewCoins;
        }

        // A pack that the save could not hold is refused whole, before anything is drawn or paid.
        return profile.CanAddToCart(pack.Category, PackDefinition.Size) ? null : PackRefusal.CartFull;
    }

    /// <summary>Puts the drawn cards of a pack into its category's cart and takes its price.</summary>
    public void SellPack(PackDefinition pack, IEnumerable<Card> drawn)
    {
        if (Profile is not { } profile)
        {
            return;
        }

        profile.CartList(pack.Category).AddRange(drawn.Select(card => (CardEntry)card));
        profile.Coin -= pack.Price;
        SaveSoon();
    }

    // ---- the cart: keep or sell ----

    /// <summary>Moves a cart card into the owned cards, when the backpack has room and it is not owned already.</summary>
    public KeepOutcome Keep(CardCategory category, Card card)
    {
        if (Profile is not { } profile || !HasRoom(profile, category))
        {
            return KeepOutcome.BackpackFull;
        }

        var owned = profile.OwnedList(category);
        if (Owns(profile, category, card.assetName))
        {
            return KeepOutcome.AlreadyOwned;
        }

        owned.Add(card);
        RemoveFirst(profile.CartList(category), card.assetName);
        SaveSoon();
        return KeepOutcome.Kept;
    }

    /// <summary>Whether one more card fits the category's backpack (and the save file).</summary>
    public static bool HasRoom(GlobalControl profile, CardCategory category) =>
        profile.OwnedList(category).Count < profile.BackPackSize(category) && profile.CanAddOwned(category);

    public static bool Owns(GlobalControl profile, CardCategory category, string assetName)
    {
        // A plain loop: every waiting card asks this every frame, and a captured lambda would allocate each time.
        foreach (var entry in profile.OwnedList(category))
        {
            if (entry.AssetName == assetName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sells a cart card for its price.</summary>
    public SellOutcome SellFromCart(CardCategory category, Card? card, string assetName)
    {
        if (Profile is not { } profile || EconomyRules.SellPrice(card) is not { } price)
        {
            return SellOutcome.NoPrice;
        }

        profile.Coin = EconomyRules.Gain(profile.Coin, price);
        RemoveFirst(profile.CartList(category), assetName);
        SaveSoon();
        return SellOutcome.Sold;
    }

    /// <summary>Sells an owned card for its price; a category never drops below <see cref="EconomyRules.KeptMinimum"/> cards.</summary>
    public SellOutcome SellOwned(CardCategory category, Card? card, string assetName)
    {
        if (Profile is not { } profile)
        {
            return SellOutcome.NoPrice;
        }

        var owned = profile.OwnedList(category);
        if (owned.Count <= EconomyRules.KeptMinimum)
        {
            return SellOutcome.TooFewLeft;
        }

        if (EconomyRules.SellPrice(card) is not { } price)
        {
            return SellOutcome.NoPrice;
        }

        profile.Coin = EconomyRules.Gain(profile.Coin, price);
        RemoveFirst(owned, assetName);
        SaveSoon();
        return SellOutcome.Sold;
    }

    // ---- backpack places ----

    /// <summary>The gem price of the category's next enlargement, or null when there is no offer.</summary>
    public int? EnlargementPrice(CardCategory category) =>
        Profile is { } profile ? EconomyRules.EnlargementPrice(profile.BackPackSize(category)) : null;

    public EnlargeOutcome Enlarge(CardCategory category)
    {
        if (Profile is not { } profile || EconomyRules.EnlargementPrice(profile.BackPackSize(category)) is not { } price)
        {
            return EnlargeOutcome.NoOffer;
        }

        if (profile.Gem < price)
        {
            return EnlargeOutcome.TooFewGems;
        }

        SetBackPackSize(profile, category, EconomyRules.EnlargedSize(profile.BackPackSize(category)));
        profile.Gem -= price;
        SaveSoon();
        return EnlargeOutcome.Enlarged;
    }

    // ---- categories and starter cards ----

    /// <summary>Buys the aeroplane category; false (nothing paid) without enough coins.</summary>
    public bool BuyAeroplanes()
    {
        if (Profile is not { } profile || profile.Coin < EconomyRules.AeroplanePrice)
        {
            return false;
        }

        profile.Coin -= EconomyRules.AeroplanePrice;
        profile.PlaneActive = true;
        SaveSoon();
        return true;
    }

    /// <summary>Gives owned cards outright (a starter deck).</summary>
    public void GiveOwned(CardCategory category, Card card)
    {
        if (Profile is { } profile)
        {
            profile.OwnedList(category).Add(card);
            SaveSoon();
        }
    }

    // ---- stars, the gift and the videos ----

    /// <summary>Whether the gift card of a category would fit in its cart.</summary>
    public bool GiftFits(CardCategory category) => Profile?.CanAddToCart(category, 1) ?? false;

    /// <summary>Puts the gift card into its cart and empties the star bar.</summary>
    public void TakeGift(CardCategory category, Card card)
    {
        if (Profile is not { } profile)
        {
            return;
        }

        profile.CartList(category).Add(card);
        profile.star = 0;
        SaveSoon();
    }

    /// <summary>A hub video watched to its end: a star (up to the bar's end) and the rest until the next video.</summary>
    public void HubVideoWatched(int timeOfDay)
    {
        if (Profile is not { } profile)
        {
            return;
        }

        if (profile.star < profile.MaxStar)
        {
            profile.star = EconomyRules.Gain(profile.star, 1);
        }

        profile.NextClacketTime = timeOfDay + EconomyRules.VideoRest;
        SaveSoon();
    }

    /// <summary>
    /// A won match: its star and, unless it was against a friend, its coins, saved in the frame it is won.
    /// The hub only shows the coins flying in, so quitting on the result panel or during the flight loses none.
    /// </summary>
    public void AddWin(RunPart run)
    {
        AddWinStar();
        if (!run.WithFriend)
        {
            AddCoins(EconomyRules.WinCoins(run.SelectedType));
        }
    }

    /// <summary>A won match: a star, up to the bar's end.</summary>
    public void AddWinStar()
    {
        if (Profile is { } profile && profile.star < profile.MaxStar)
        {
            profile.star = EconomyRules.Gain(profile.star, 1);
            SaveSoon();
        }
    }

    /// <summary>Sets when the rest between videos ends (0: no rest).</summary>
    public void SetVideoRestEnd(float timeOfDay)
    {
        if (Profile is { } profile)
        {
            profile.NextClacketTime = timeOfDay;
            SaveSoon();
        }
    }

    private static void SetBackPackSize(GlobalControl profile, CardCategory category, int size)
    {
        switch (category)
        {
            case CardCategory.Cars: profile.CarsBackPackSize = size; break;
            case CardCategory.Aeroplanes: profile.PlanesBackPackSize = size; break;
            case CardCategory.Motorbikes: profile.BikesBackPackSize = size; break;
            default: profile.FootballBackPackSize = size; break;
        }
    }

    /// <summary>
    /// Removes the first entry whose asset name is <paramref name="assetName"/>, and only that one: an
    /// entry on screen stands for one list entry, so a name held twice keeps its second copy.
    /// </summary>
    public static bool RemoveFirst(List<CardEntry> list, string assetName)
    {
        var index = list.FindIndex(e => e.AssetName == assetName);
        if (index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        return true;
    }
}
