namespace Deck.Game.Profile;

/// <summary>
/// The player's profile: everything that is saved. One instance lives for the whole run; what a run
/// remembers without saving it lives in the world's <see cref="GameSession"/>.
/// </summary>
/// <remarks>
/// Fields keep the names and order the rest of the game refers to, letter for letter
/// (<c>OwenedCars</c>, <c>NextClacketTime</c>). The scene object that carries the profile adds the
/// single-instance rule and the one load at start.
/// </remarks>
public partial class GlobalControl
{
    /// <summary>Owned cards a save can hold per category that has slots (cars, aeroplanes).</summary>
    public const int OwnedSlots = 22;

    /// <summary>Cart cards a save can hold per category that has slots (cars, aeroplanes).</summary>
    public const int CartSlots = 20;

    public float MaxStar;
    public int star;
    public int Coin;
    public int Gem;
    public int CarsBackPackSize;
    public int BikesBackPackSize;
    public int FootballBackPackSize;
    public int PlanesBackPackSize;
    public int twoPercentUpgrader;
    public string? username;
    public bool FirstTime;
    public bool FirstWin;
    public bool FirstLose;
    public bool FirstDraw;
    public bool FirstCard;
    public bool PlaneActive;
    public bool FootballActive;
    public bool BikeActive;
    public float NextClacketTime;
    public List<CardEntry> OwenedCars = [];
    public List<CardEntry> OwenedFootballs = [];
    public List<CardEntry> OwenedBikes = [];
    public List<CardEntry> OwenedAirPlanes = [];
    public List<CardEntry> cartCars = [];
    public List<CardEntry> cartFootballs = [];
    public List<CardEntry> cartBikes = [];
    public List<CardEntry> cartAirPlanes = [];

    /// <summary>A profile with the standard initial values and empty lists.</summary>
    public GlobalControl()
        : this(new ProfileDefaults())
    {
    }

    /// <summary>A profile with the given initial values and empty lists.</summary>
    public GlobalControl(ProfileDefaults defaults)
    {
        ApplyDefaults(defaults);
    }

    /// <summary>Puts the initial values into the profile's scalar fields; the lists are left as they are.</summary>
    /// <exception cref="ArgumentException">A value the rest of the game cannot work with.</exception>
    public void ApplyDefaults(ProfileDefaults defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        if (!(defaults.MaxStar > 0f))
            throw new ArgumentException($"MaxStar must be greater than 0, not {defaults.MaxStar}.", nameof(defaults));
        if (defaults.CarsBackPackSize is < 10 or > OwnedSlots || defaults.PlanesBackPackSize is < 10 or > OwnedSlots)
        {
            throw new ArgumentException(
                $"The car and aeroplane backpacks must start with 10 to {OwnedSlots} places (the starter decks are 10 cards).",
                nameof(defaults));
        }

        MaxStar = defaults.MaxStar;
        star = defaults.star;
        Coin = defaults.Coin;
        Gem = defaults.Gem;
        CarsBackPackSize = defaults.CarsBackPackSize;
        BikesBackPackSize = defaults.BikesBackPackSize;
        FootballBackPackSize = defaults.FootballBackPackSize;
        PlanesBackPackSize = defaults.PlanesBackPackSize;
        twoPercentUpgrader = defaults.twoPercentUpgrader;
        username = defaults.username;
        FirstTime = defaults.FirstTime;
        FirstWin = defaults.FirstWin;
        FirstLose = defaults.FirstLose;
        FirstDraw = defaults.FirstDraw;
        FirstCard = defaults.FirstCard;
        PlaneActive = defaults.PlaneActive;
        FootballActive = defaults.FootballActive;
        BikeActive = defaults.BikeActive;
        NextClacketTime = defaults.NextClacketTime;
    }

    /// <summary>Writes the profile to the world's save file; false (old file kept) when it could not be written.</summary>
    public bool SavePlayer() => SavePlayer(SaveSystem.Of(World));

    /// <summary>Writes the profile with that save system; false (old file kept) when it could not be written.</summary>
    public bool SavePlayer(SaveSystem saves) => saves.SavePlayer(this);

    /// <summary>Reads the world's save file into the profile (see <see cref="LoadPlayer(SaveSystem)"/>).</summary>
    public void LoadPlayer() => LoadPlayer(SaveSystem.Of(World));

    /// <summary>
    /// Reads the save file into the profile. Without a usable file the profile keeps its values.
    /// An owned or cart array whose first slot is empty is skipped whole; otherwise every non-empty
    /// slot is appended to the list of the same name. The bike and football arrays are not read.
    /// </summary>
    public void LoadPlayer(SaveSystem saves)
    {
        var data = saves.LoadPlayer();
        if (data is null)
            return;

        Coin = data.Coin;
        Gem = data.Gem;
        star = data.Star;
        CarsBackPackSize = data.CarsBackPackSize;
        BikesBackPackSize = data.BikesBackPackSize;
        FootballBackPackSize = data.FootballBackPackSize;
        PlanesBackPackSize = data.PlanesBackPackSize;
        username = data.username;
        FirstTime = data.FirstTime;
        FirstWin = data.FirstWin;
        FirstLose = data.FirstLose;
        FirstDraw = data.FirstDraw;
        FirstCard = data.FirstCard;
        PlaneActive = data.PlaneActive;
        NextClacketTime = data.NextClacketTime;

        AppendSlots(data.OwenedCars, OwenedCars);
        AppendSlots(data.OwenedAirPlanes, OwenedAirPlanes);
        AppendSlots(data.cartCars, cartCars);
        AppendSlots(data.cartAirPlanes, cartAirPlanes);
    }

    /// <summary>Deletes the save file; the profile in memory is not touched.</summary>
    public void DeletePlayer() => SaveSystem.Of(World).Delete();

    /// <summary>The owned list of a category.</summary>
    public List<CardEntry> OwnedList(CardCategory category) => category switch
    {
        CardCategory.Cars => OwenedCars,
        CardCategory.Aeroplanes => OwenedAirPlanes,
        CardCategory.Motorbikes => OwenedBikes,
        CardCategory.Footballers => OwenedFootballs,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    /// <summary>The cart list of a category.</summary>
    public List<CardEntry> CartList(CardCategory category) => category switch
    {
        CardCategory.Cars => cartCars,
        CardCategory.Aeroplanes => cartAirPlanes,
        CardCategory.Motorbikes => cartBikes,
        CardCategory.Footballers => cartFootballs,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    /// <summary>The backpack size (places the player may fill) of a category.</summary>
    public int BackPackSize(CardCategory category) => category switch
    {
        CardCategory.Cars => CarsBackPackSize,
        CardCategory.Aeroplanes => PlanesBackPackSize,
        CardCategory.Motorbikes => BikesBackPackSize,
        CardCategory.Footballers => FootballBackPackSize,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    /// <summary>Owned cards the save file can hold for a category: 22 for cars and aeroplanes, none otherwise.</summary>
    public static int OwnedSlotsOf(CardCategory category) => HasSlots(category) ? OwnedSlots : 0;

    /// <summary>Cart cards the save file can hold for a category: 20 for cars and aeroplanes, none otherwise.</summary>
    public static int CartSlotsOf(CardCategory category) => HasSlots(category) ? CartSlots : 0;

    /// <summary>
    /// Whether one more card fits in the category's owned list and can still be saved. Every code
    /// path that adds an owned card (keeping, starter decks, gifts) asks this first; the backpack size
    /// is a separate, smaller limit that the keeping screen checks itself.
    /// </summary>
    public bool CanAddOwned(CardCategory category) => OwnedList(category).Count < OwnedSlotsOf(category);

    /// <summary>Whether <paramref name="count"/> more cards (a pack, a gift) fit in the category's cart and can still be saved.</summary>
    public bool CanAddToCart(CardCategory category, int count) =>
        count >= 0 && CartList(category).Count + count <= CartSlotsOf(category);

    /// <summary>
    /// The lists that hold more entries than the save file has slots for, as one readable sentence,
    /// or null when every list fits.
    /// </summary>
    public string? OverfullLists()
    {
        var problems = new List<string>();
        foreach (var category in CardCategories.All)
        {
            Check("owned", category, OwnedList(category), OwnedSlotsOf(category));
            Check("cart", category, CartList(category), CartSlotsOf(category));
        }

        return problems.Count == 0 ? null : string.Join("; ", problems);

        void Check(string what, CardCategory category, List<CardEntry> list, int slots)
        {
            if (list.Count > slots)
            {
                problems.Add($"{category.FolderName()} {what} list holds {list.Count} cards but the save has {slots} slots");
            }
        }
    }

    private static bool HasSlots(CardCategory category) =>
        category is CardCategory.Cars or CardCategory.Aeroplanes;

    private static void AppendSlots(string?[] slots, List<CardEntry> list)
    {
        if (slots.Length == 0 || string.IsNullOrEmpty(slots[0]))
            return;
        foreach (var slot in slots)
        {
            if (!string.IsNullOrEmpty(slot))
                list.Add(slot);
        }
    }
}
