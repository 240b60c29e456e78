using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Profile;

/// <summary>One digit button of the coin-code pad: appends its own label's digit to the opening screen's buffer.</summary>
public sealed class CheatHandler : Behaviour
{
    /// <summary>The button's own label; its text is what the button appends.</summary>
    public Label? text;

    public void addCheat()
    {
        var opening = World.Find(FirstTimeOpening.ManagerName)?.Get<FirstTimeOpening>();
        if (opening == null || text == null)
        {
            return;
        }

        opening.cheat += text.Text;
    }
}
