using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>
/// One entry of the hand panel's card list: a tap ticks its card into the hand or takes it out. An owned
/// card that no card folder holds any more is marked, dimmed and cannot be ticked: a match could not use it.
/// </summary>
public sealed class SelectedCard : Behaviour
{
    public const int MaxHand = 10;

    /// <summary>The mark shown on an entry whose card has no record.</summary>
    public SceneNode? MissingMark;

    /// <summary>True when the entry's card has no record in the card library.</summary>
    public bool Missing { get; private set; }

    /// <summary>The tick mark, shown while the entry's card is in the hand.</summary>
    public SceneNode? Checked;

    public SceneNode? GlobalWatcher;

    /// <summary>The entry's label: the card's asset name.</summary>
    public Label? Label;

    private string Name => Label?.Text ?? "";

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnActivating() => GlobalWatcher = World.Find(GlobalControl.CarrierName);

    // The panel writes the name right after making the entry, so by the first step it is there to look up.
    protected override void OnStart()
    {
        Missing = World.Services.Find<CardLibrary>()?.CardByName(Name) == null;
        if (!Missing)
        {
            return;
        }

        MissingMark?.SetActive(true);
        (Node.Get<OpacityGroup>() ?? Node.Add(new OpacityGroup())).Alpha = 0.45f;
        if (Node.Get<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    public void addCard()
    {
        if (Missing)
        {
            return;
        }

        var hand = RunPart.Of(World).HandCards;
        var name = Name;
        if (hand.Contains(name) || hand.Count > MaxHand - 1)
        {
            hand.Remove(name);
            RunPart.Of(World).TempHandCards.Remove(name);
            Checked?.SetActive(false);
        }
        else
        {
            hand.Add(name);
            RunPart.Of(World).TempHandCards.Add(name);
            Checked?.SetActive(true);
        }

        ShowStartButtons(hand.Count);
    }

    public void addAll()
    {
        var hand = RunPart.Of(World).HandCards;
        var name = Name;
        if (Missing || hand.Contains(name) || hand.Count > MaxHand - 1)
        {
            return;
        }

        hand.Add(name);
        RunPart.Of(World).TempHandCards.Add(name);
        Checked?.SetActive(true);
        ShowStartButtons(hand.Count);
    }

    // Each start button is lit exactly while the hand has its size; a new player starts with seven only.
    private void ShowStartButtons(int count)
    {
        HandSelectorHandler.SetStartButton(World, HandSelectorHandler.SevenCards, count == 7);
        HandSelectorHandler.SetStartButton(World, HandSelectorHandler.TenCards, count == MaxHand && Profile is { FirstTime: false });
    }
}
