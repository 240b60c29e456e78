namespace Deck.Game.Profile;

/// <summary>The folder paths of the library and the text forms by which lists refer to a card.</summary>
public static class CardNames
{
    /// <summary>The suffix a listing name carries after the asset name.</summary>
    public const string ListingSuffix = " (Card)";

    /// <summary>"Cards/" + folder name + "/" + tier + "/Resources/", trailing slash included.</summary>
    public static string CardFolderPath(CardCategory category, CardTier tier) =>
        "Cards/" + category.FolderName() + "/" + tier.ToString() + "/Resources/";

    /// <summary>The text form of a record: its asset name followed by " (Card)".</summary>
    public static string ListingName(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.assetName + ListingSuffix;
    }

    /// <summary>
    /// Removes every occurrence of " (Card)", turning a listing name into the asset name;
    /// a bare asset name passes through unchanged.
    /// </summary>
    public static string StripListingSuffix(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(ListingSuffix, "", StringComparison.Ordinal);
    }

    /// <summary>The asset name a list entry leads to: its text form with the suffix stripped.</summary>
    public static string AssetNameOf(CardEntry entry) => entry.AssetName;

    /// <summary>
    /// What stripping a record's listing name gives, without building the listing name: the asset name
    /// itself unless it carries the suffix within it. Lists compare entries by it every frame.
    /// </summary>
    public static string AssetNameOf(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.assetName.Contains(ListingSuffix, StringComparison.Ordinal) ? StripListingSuffix(ListingName(card)) : card.assetName;
    }
}
