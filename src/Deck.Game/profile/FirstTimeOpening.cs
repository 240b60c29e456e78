using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Screens;

namespace Deck.Game.Profile;

/// <summary>
/// The opening screen's controller: gives a new player the starter deck of ten different bronze cars,
/// saves, and moves on to the hub; it also keeps the buffer of the hidden coin code.
/// </summary>
public sealed class FirstTimeOpening : Behaviour
{
    public const string ManagerName = "MainMenuManager";
    public const int StarterDeckSize = 10;

    /// <summary>Index of the card drawn last.</summary>
    public int index;

    /// <summary>The bronze car records still available for drawing.</summary>
    public List<Card> cards = new();

    public SceneFader? sceneFader;

    public SceneNode? GlobalWatcher;

    public Card? mycard;

    public string? firstName;

    /// <summary>The coin-code buffer.</summary>
    public string cheat = "";

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnStart()
    {
        // The screen's own carrier is discarded when the run already has one, so look it up by name.
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        var profile = Profile;
        if (profile == null)
        {
            World.Services.Log.Warn("opening screen: no profile on \"GlobalWatcher\"");
            return;
        }

        HubPart.Of(World).StarShown = profile.star;
        if (profile.OwenedCars.Count != 0)
        {
            return;
        }

        cards = World.Services.Get<CardLibrary>().CardsInFolder(CardNames.CardFolderPath(CardCategory.Cars, CardTier.Bronze));
    }

    /// <summary>The begin button: the starter deck for a new player, then the hub 1.1 s later in every case.</summary>
    public void firstBegin()
    {
        var profile = Profile;
        if (profile != null && profile.FirstTime && profile.OwenedCars.Count == 0)
        {
            GiveStarterDeck();
        }

        RunLater(nameof(goBegin), 1.1f, goBegin);
    }

    public void goBegin() => sceneFader?.FadeTo(ScreenNames.CategorySelection);

    /// <summary>The coin-code confirm control: the right code adds coins (kept for the next save), anything else empties the buffer.</summary>
    public void CheckCheat()
    {
        var profile = Profile;
        var code = World.Services.Get<GameSettings>().CoinCode;
        if (code.Length > 0 && cheat == code)
        {
            if (profile != null)
            {
                GameEconomy.Of(World).AddCoins(EconomyRules.CoinCodeReward);
            }

            CodeChecked?.Invoke(true);
            return;
        }

        cheat = "";
        CodeChecked?.Invoke(false);
    }

    /// <summary>How a confirmed code was taken, for the pad to answer: true for the right one.</summary>
    public event Action<bool>? CodeChecked;

    private void GiveStarterDeck() =>
        EconomyParts.GiveStarterCards(World, CardCategory.Cars, cards, StarterDeckSize, "starter deck: the bronze car folder", ref index);
}
