/*
 * Maps a score tier to picture paths; CardDisplay.Fill applies them after the record's own frame,
 * which the tier's frame replaces.
 */
using Deck.Game.Profile;

namespace Deck.Game.Cards;

/// <summary>The frame and badge pictures of each score tier.</summary>
public static class CardArt
{
    /// <summary>
    /// Any tier other than Bronze or Silver gets the gold frame.
    /// </summary>
    public static string Frame(CardTier tier) => tier switch
    {
        CardTier.Bronze => "ImageResources/CardTempBronze1",
        CardTier.Silver => "ImageResources/CardTempSilver1",
        _ => "ImageResources/CardTempGold1",
    };

    public static string Badge(CardTier tier) => tier switch
    {
        CardTier.Bronze => "ImageResources/BronzeOverall",
        CardTier.Silver => "ImageResources/SilverOverall",
        _ => "ImageResources/GoldOverall",
    };
}
