using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>One entry of the hand panel's card list: a tap ticks its card into the hand or takes it out.</summary>
public sealed class SelectedCard : Behaviour
{
    public const int MaxHand = 10;

    /// <summary>The tick mark, shown while the entry's card is in the hand.</summary>
    public SceneNode? Checked;

    public SceneNode? GlobalWatcher;

    /// <summary>The entry's label: the card's asset name.</summary>
    public Label? Label;

    private string Name => Label?.Text ?? "";

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnActivating() => GlobalWatcher = World.Find(GlobalControl.CarrierName);

    public void addCard()
    {
        var hand = GameSession.Of(World).HandCards;
        var name = Name;
        if (hand.Contains(name) || hand.Count > MaxHand - 1)
        {
            hand.Remove(name);
            GameSession.Of(World).TempHandCards.Remove(name);
            Checked?.SetActive(false);
        }
        else
        {
            hand.Add(name);
            GameSession.Of(World).TempHandCards.Add(name);
            Checked?.SetActive(true);
        }

        var count = hand.Count;
        HandSelectorHandler.SetStartButton(World, HandSelectorHandler.SevenCards, count == 7);
        if (count == MaxHand && Profile is { FirstTime: true })
        {
            return;
        }

        HandSelectorHandler.SetStartButton(World, HandSelectorHandler.TenCards, count == MaxHand);
    }

    public void addAll()
    {
        var hand = GameSession.Of(World).HandCards;
        var name = Name;
        if (hand.Contains(name) || hand.Count > MaxHand - 1)
        {
            return;
        }

        hand.Add(name);
        GameSession.Of(World).TempHandCards.Add(name);
        Checked?.SetActive(true);
        if (hand.Count == MaxHand && Profile is { FirstTime: false })
        {
            HandSelectorHandler.SetStartButton(World, HandSelectorHandler.TenCards, true);
            HandSelectorHandler.SetStartButton(World, HandSelectorHandler.SevenCards, false);
        }
    }
}
