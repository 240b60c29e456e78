namespace Deck.Game.Profile;

/// <summary>The four card categories.</summary>
public enum CardCategory
{
    Cars,
    Aeroplanes,
    Motorbikes,
    Footballers,
}

/// <summary>The names by which the data files, the records and the screens refer to a category.</summary>
public static class CardCategories
{
    public static readonly IReadOnlyList<CardCategory> All =
        [CardCategory.Cars, CardCategory.Aeroplanes, CardCategory.Motorbikes, CardCategory.Footballers];

    /// <summary>The folder under "Cards/" ("Cars", "AirPlanes", "Bikes", "Football").</summary>
    public static string FolderName(this CardCategory category) => category switch
    {
        CardCategory.Cars => "Cars",
        CardCategory.Aeroplanes => "AirPlanes",
        CardCategory.Motorbikes => "Bikes",
        CardCategory.Footballers => "Football",
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    /// <summary>The record's <see cref="Card.type"/> tag ("Car", "Plane", "Bike", "Football").</summary>
    public static string TypeTag(this CardCategory category) => category switch
    {
        CardCategory.Cars => "Car",
        CardCategory.Aeroplanes => "Plane",
        CardCategory.Motorbikes => "Bike",
        CardCategory.Footballers => "Football",
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    /// <summary>
    /// The value a match start puts into <see cref="GameSession.SelectedCategory"/>: the folder name,
    /// except for bikes, where a ZERO WIDTH NON-JOINER precedes "Bikes". Online opponents are matched
    /// on this exact text, so it must not be "tidied".
    /// </summary>
    public static string SelectedCategoryText(this CardCategory category) =>
        category == CardCategory.Motorbikes ? "\u200CBikes" : category.FolderName();

    /// <summary>The category whose type tag is <paramref name="typeTag"/>, or null for an unknown tag.</summary>
    public static CardCategory? FromTypeTag(string? typeTag) => typeTag switch
    {
        "Car" => CardCategory.Cars,
        "Plane" => CardCategory.Aeroplanes,
        "Bike" => CardCategory.Motorbikes,
        "Football" => CardCategory.Footballers,
        _ => null,
    };

    /// <summary>The category whose folder name is <paramref name="folderName"/>, or null.</summary>
    public static CardCategory? FromFolderName(string? folderName) => folderName switch
    {
        "Cars" => CardCategory.Cars,
        "AirPlanes" => CardCategory.Aeroplanes,
        "Bikes" => CardCategory.Motorbikes,
        "Football" => CardCategory.Footballers,
        _ => null,
    };
}
