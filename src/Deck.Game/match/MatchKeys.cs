using Deck.Engine.Input;
using Deck.Engine.Scene;
using Deck.Game.Cards;

namespace Deck.Game.Match;

/// <summary>Keys 1 to 5 tap the stat rows of the player's card in play, exactly where a finger would.</summary>
public sealed class MatchKeys : Behaviour
{
    protected override void OnEnabled() => World.Input.KeyPressed += OnKey;

    protected override void OnDisabled() => World.Input.KeyPressed -= OnKey;

    private void OnKey(Key key)
    {
        if (key < Key.D1 || key > Key.D5)
        {
            return;
        }

        var row = World.FindWithTag(CardDisplay.ActivePlayerTag)?.FirstChild?.FindChild("Row" + (key - Key.D0));
        if (row != null)
        {
            World.Input.TapAt(row);
        }
    }
}
