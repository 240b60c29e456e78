namespace Deck.CardData;

/// <summary>Drawing parameters written to a record's <c>art</c> object.</summary>
internal abstract record Art
{
    /// <summary>What two cards of one folder must not share, so that their pictures differ.</summary>
    public abstract string Look { get; }
}

/// <summary>Art of a car, aeroplane or motorbike: a drawing style and the body and accent colours.</summary>
internal sealed record VehicleArt(string Style, string Color, string? Accent) : Art
{
    public override string Look => $"{Style} {Color}";
}

/// <summary>Art of a footballer.</summary>
internal sealed record PlayerArt(string Skin, string Hair, string Shirt, string Shorts, string HairStyle, bool Beard, int Number) : Art
{
    public override string Look => $"{Shirt} {HairStyle}";
}

/// <summary>One card of the table; titles are plain Persian (logical order) and are shaped on writing.</summary>
internal sealed record CardRow(string Tier, string AssetName, string Title1, string Title2, float[] Amounts, Art Art);

/// <summary>A category: its folder, type tag, the Persian names of its five stats, and its cards.</summary>
internal sealed record Category(string Folder, string Type, string[] StatNames, IReadOnlyList<CardRow> Rows);
