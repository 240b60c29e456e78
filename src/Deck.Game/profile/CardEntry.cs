namespace Deck.Game.Profile;

/// <summary>
/// One entry of a profile or hand list: either a <see cref="Card"/> record (as after keeping a bought
/// card) or a text (a listing name, as loaded from the save file, or a bare asset name).
/// </summary>
/// <remarks>
/// Callers only ever need the entry's text form — a record gives its listing name, a text gives
/// itself — so that is what <see cref="Text"/> returns, and what equality compares: a record and its
/// listing name are the same entry, which is what a "does the player own this card" check wants.
/// Cards and strings convert implicitly, so <c>profile.OwenedCars.Add(card)</c> and
/// <c>profile.OwenedCars.Add("Car_X (Card)")</c> both work.
/// </remarks>
public readonly struct CardEntry : IEquatable<CardEntry>
{
    private readonly string? _text;

    public CardEntry(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Card = card;
        _text = null;
    }

    public CardEntry(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Card = null;
        _text = text;
    }

    /// <summary>The record, when the entry holds one; null for a text entry.</summary>
    public Card? Card { get; }

    /// <summary>The text form: the record's listing name, or the text itself ("" for a default entry).</summary>
    public string Text => Card is not null ? CardNames.ListingName(Card) : _text ?? "";

    /// <summary>The asset name the entry leads to (its text form without " (Card)").</summary>
    public string AssetName => Card is not null ? CardNames.AssetNameOf(Card) : CardNames.StripListingSuffix(_text ?? "");

    public static implicit operator CardEntry(Card card) => new(card);

    public static implicit operator CardEntry(string text) => new(text);

    public bool Equals(CardEntry other) => string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is CardEntry other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public static bool operator ==(CardEntry left, CardEntry right) => left.Equals(right);

    public static bool operator !=(CardEntry left, CardEntry right) => !left.Equals(right);

    public override string ToString() => Text;
}
