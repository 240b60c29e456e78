using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The sparkle burst that marks the card that got the turn; it clears itself away.</summary>
public sealed class TurnMarker : Behaviour
{
    public float Lifetime { get; set; } = 1.6f;

    protected override void OnStart() => RunLater("Expire", Lifetime, () => Node.Destroy());
}
