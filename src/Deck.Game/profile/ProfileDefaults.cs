namespace Deck.Game.Profile;

/// <summary>
/// The initial values of a new profile, as game settings.
/// </summary>
/// <remarks>
/// Nothing in the game adds gems, yet gems are the only way to enlarge a backpack (13 → 16 → 19 → 22
/// for 100 + 200 + 300). A new player therefore starts with 300 gems: enough for the first two
/// enlargements of one category, so the offer is real without making every backpack free.
/// Backpacks start at 10 places, the size of each starter deck.
/// </remarks>
public sealed class ProfileDefaults
{
    public float MaxStar { get; set; } = 10f;
    public int star { get; set; }
    public int Coin { get; set; }
    public int Gem { get; set; } = 300;
    public int CarsBackPackSize { get; set; } = 10;
    public int BikesBackPackSize { get; set; } = 10;
    public int FootballBackPackSize { get; set; } = 10;
    public int PlanesBackPackSize { get; set; } = 10;
    public int twoPercentUpgrader { get; set; }
    public string? username { get; set; }
    public bool FirstTime { get; set; } = true;
    public bool FirstWin { get; set; } = true;
    public bool FirstLose { get; set; } = true;
    public bool FirstDraw { get; set; } = true;
    public bool FirstCard { get; set; } = true;
    public bool PlaneActive { get; set; }
    public bool FootballActive { get; set; }
    public bool BikeActive { get; set; }
    public float NextClacketTime { get; set; }
}
