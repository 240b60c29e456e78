namespace Deck.Game.Profile;

/// <summary>Rarity tiers in rising order; the name is also the tier's folder name.</summary>
public enum CardTier
{
    Bronze,
    Silver,
    Gold,
}
