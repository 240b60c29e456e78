namespace Deck.Game.Profile;

/// <summary>
/// The save record: a snapshot of the profile's saved members, in the order they appear in the file.
/// </summary>
/// <remarks>
/// The arrays always have the fixed slot counts of <see cref="SlotCounts"/>: slot i holds the text
/// form of list entry i and later slots are null. Bikes and footballers have no slots.
/// </remarks>
public sealed class PlayerData
{
    /// <summary>Name of the class record in the save file.</summary>
    public const string RecordName = "PlayerData";

    public int Coin;
    public int Star;
    public int Gem;
    public int CarsBackPackSize;
    public int BikesBackPackSize;
    public int FootballBackPackSize;
    public int PlanesBackPackSize;
    public bool FirstTime;
    public bool FirstWin;
    public bool FirstLose;
    public bool FirstDraw;
    public bool FirstCard;
    public bool PlaneActive;
    public float NextClacketTime;
    public string? username;
    public string?[] OwenedCars = new string?[GlobalControl.OwnedSlots];
    public string?[] OwenedBikes = [];
    public string?[] OwenedFootballs = [];
    public string?[] OwenedAirPlanes = new string?[GlobalControl.OwnedSlots];
    public string?[] cartCars = new string?[GlobalControl.CartSlots];
    public string?[] cartBikes = [];
    public string?[] cartFootballs = [];
    public string?[] cartAirPlanes = new string?[GlobalControl.CartSlots];

    /// <summary>The eight array members in file order with their slot counts.</summary>
    public static readonly IReadOnlyList<(string Member, int Slots)> SlotCounts =
    [
        (nameof(OwenedCars), GlobalControl.OwnedSlots),
        (nameof(OwenedBikes), 0),
        (nameof(OwenedFootballs), 0),
        (nameof(OwenedAirPlanes), GlobalControl.OwnedSlots),
        (nameof(cartCars), GlobalControl.CartSlots),
        (nameof(cartBikes), 0),
        (nameof(cartFootballs), 0),
        (nameof(cartAirPlanes), GlobalControl.CartSlots),
    ];

    /// <summary>
    /// Builds the record from the profile, or gives the reason it cannot: a list with more entries
    /// than its slots cannot be written in this layout, and cutting it would lose cards.
    /// </summary>
    public static PlayerData? FromProfile(GlobalControl profile, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(profile);
        problem = profile.OverfullLists();
        if (problem is not null)
            return null;

        var data = new PlayerData
        {
            Coin = profile.Coin,
            Star = profile.star,
            Gem = profile.Gem,
            CarsBackPackSize = profile.CarsBackPackSize,
            BikesBackPackSize = profile.BikesBackPackSize,
            FootballBackPackSize = profile.FootballBackPackSize,
            PlanesBackPackSize = profile.PlanesBackPackSize,
            FirstTime = profile.FirstTime,
            FirstWin = profile.FirstWin,
            FirstLose = profile.FirstLose,
            FirstDraw = profile.FirstDraw,
            FirstCard = profile.FirstCard,
            PlaneActive = profile.PlaneActive,
            NextClacketTime = profile.NextClacketTime,
            username = profile.username,
        };
        Fill(data.OwenedCars, profile.OwenedCars);
        Fill(data.OwenedAirPlanes, profile.OwenedAirPlanes);
        Fill(data.OwenedBikes, profile.OwenedBikes);
        Fill(data.OwenedFootballs, profile.OwenedFootballs);
        Fill(data.cartCars, profile.cartCars);
        Fill(data.cartBikes, profile.cartBikes);
        Fill(data.cartFootballs, profile.cartFootballs);
        Fill(data.cartAirPlanes, profile.cartAirPlanes);
        return data;
    }

    /// <summary>The array member of that name (one of <see cref="SlotCounts"/>).</summary>
    public string?[] Slots(string member) => member switch
    {
        nameof(OwenedCars) => OwenedCars,
        nameof(OwenedBikes) => OwenedBikes,
        nameof(OwenedFootballs) => OwenedFootballs,
        nameof(OwenedAirPlanes) => OwenedAirPlanes,
        nameof(cartCars) => cartCars,
        nameof(cartBikes) => cartBikes,
        nameof(cartFootballs) => cartFootballs,
        nameof(cartAirPlanes) => cartAirPlanes,
        _ => throw new ArgumentOutOfRangeException(nameof(member), member, null),
    };

    private static void Fill(string?[] slots, List<CardEntry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var text = entries[i].Text;
            slots[i] = text.Length == 0 ? null : text;
        }
    }
}
