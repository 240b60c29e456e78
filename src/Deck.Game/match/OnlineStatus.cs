using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The banner between the two cards in play: dealing, then whose turn it is.</summary>
public sealed class OnlineStatus : Behaviour
{
    public Label? Caption;
    public Image? Plate;

    protected override void OnFrame(float deltaTime)
    {
        if (Caption == null)
        {
            return;
        }

        var dealt = World.FindWithTag(Deck.Game.Cards.CardDisplay.ActivePlayerTag)?.FirstChild != null;
        Caption.Text = !dealt ? LobbyTexts.Dealing : OnlineCompare.HumanTurn ? LobbyTexts.YourTurn : LobbyTexts.OpponentTurn;
        if (Plate != null)
        {
            var tint = !dealt ? Theme.Deep : OnlineCompare.HumanTurn ? Theme.GreenDark : Theme.Orange;
            Plate.Color = tint.WithAlpha(0.85f);
        }
    }
}
