/*
 * Holds the save record's schema as one ordered table, which the reader walks to look up each
 * member by name and check its raw value against the listed kind; one missing or mistyped member
 * rejects the whole record.
 */
namespace Deck.Game.Profile;

/// <summary>The member names and types of the save record, in file order, shared by writer and reader.</summary>
internal static class PlayerDataLayout
{
    /// <summary>Library (assembly) name recorded with the class record.</summary>
    public const string LibraryName = "Deck.Game";

    /// <summary>
    /// Renaming a listed field also changes the name looked up in the file, so saves written under
    /// the old name no longer load.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, MemberType Type)> Members =
    [
        (nameof(PlayerData.Coin), MemberType.Int32),
        (nameof(PlayerData.Star), MemberType.Int32),
        (nameof(PlayerData.Gem), MemberType.Int32),
        (nameof(PlayerData.CarsBackPackSize), MemberType.Int32),
        (nameof(PlayerData.BikesBackPackSize), MemberType.Int32),
        (nameof(PlayerData.FootballBackPackSize), MemberType.Int32),
        (nameof(PlayerData.PlanesBackPackSize), MemberType.Int32),
        (nameof(PlayerData.FirstTime), MemberType.Boolean),
        (nameof(PlayerData.FirstWin), MemberType.Boolean),
        (nameof(PlayerData.FirstLose), MemberType.Boolean),
        (nameof(PlayerData.FirstDraw), MemberType.Boolean),
        (nameof(PlayerData.FirstCard), MemberType.Boolean),
        (nameof(PlayerData.PlaneActive), MemberType.Boolean),
        (nameof(PlayerData.NextClacketTime), MemberType.Single),
        (nameof(PlayerData.username), MemberType.String),
        .. PlayerData.SlotCounts.Select(slots => (slots.Member, MemberType.StringArray)),
    ];
}

/// <summary>
/// A kind with no case in the reader's TryConvert fails every record that uses it.
/// </summary>
internal enum MemberType
{
    Int32,
    Boolean,
    Single,
    /// <summary>
    /// The one kind whose value may itself be null.
    /// </summary>
    String,
    /// <summary>
    /// The array must be present, though its elements may be null.
    /// </summary>
    StringArray,
}
