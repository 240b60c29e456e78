namespace Deck.Game.Profile;

/// <summary>
/// One card of the read-only library. Members keep the record's own field names and order;
/// the pictures are paths relative to the data folder, without extension (see docs/card-data.md).
/// </summary>
/// <remarks>
/// Records come from <see cref="CardLibrary"/> and are never changed after loading, so every member
/// is init-only. Identity is by reference: the library holds exactly one record per asset name.
/// </remarks>
public sealed class Card
{
    public string cardImage { get; init; } = "";
    public string cardTemp { get; init; } = "";

    /// <summary>The category's type tag: "Car", "Plane", "Bike" or "Football".</summary>
    public string type { get; init; } = "";

    public string title1 { get; init; } = "";
    public string title2 { get; init; } = "";

    // Stat names stored with the record; the card view shows fixed labels per category instead.
    public string option1 { get; init; } = "";
    public string option2 { get; init; } = "";
    public string option3 { get; init; } = "";
    public string option4 { get; init; } = "";
    public string option5 { get; init; } = "";

    public float amount1 { get; init; }
    public float amount2 { get; init; }
    public float amount3 { get; init; }
    public float amount4 { get; init; }
    public float amount5 { get; init; }

    /// <summary>The asset's name in the library, unique across all folders.</summary>
    public string assetName { get; init; } = "";

    public override string ToString() => assetName;
}
