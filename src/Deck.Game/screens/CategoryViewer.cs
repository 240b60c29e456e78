/*
 * Drives the hub from two sides: OnFrame polls the session for a win to pay out or a room to
 * leave, while the public methods serve the screen's controls. A category press goes through
 * Toggle to Open or Close, which switch the other buttons at once and start a fade routine per
 * element. Those routines end in Down or Up, which ramp an opacity setter supplied by ButtonImage
 * or Group. Whether a category can open depends on both Session.Hub.CategoryOpen and the presence
 * of the hand panel node. OnStart resets that flag and finds the profile carrier before the rest
 * relies on them.
 */
using System.Collections;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Economy;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The controller of the category selection screen (the hub): coins and gems, the four category buttons
/// that open and close the hand panel, the aeroplane purchase, the win payout, the links to the other
/// screens and the clean-up of what a finished match left behind.
/// </summary>
public partial class CategoryViewer : Behaviour
{
    public const string ManagerName = "CategoryManager";
    /// <summary>
    /// Must match the name the node made from panelPrefab receives, because CanOpen and the panel
    /// fades find the panel by this name alone.
    /// </summary>
    public const string PanelName = "InventoryCanvas(Clone)";
    public const string Nothing = "Nothing";
    public const int StarterPlanes = 10;
    public const string RoomControllerName = "RoomController";

    /// <summary>How long the hub waits before it leaves a room it came back with.</summary>
    private const float DisconnectDelaySeconds = 0.85f;

    /// <summary>Category buttons fade by 3 a second: a third of a second from clear to solid.</summary>
    private const float ButtonFadePerSecond = 3f;
    public const string WinnerName = "Winner(Clone)";
    public const string LoserName = "Loser(Clone)";
    public const string TutorialName = "CategoryTutorial(Clone)";
    public const string CoinBagName = "CoinBag";

    public SceneFader? sceneFader;
    public NodeTemplate? CoinPrefab;
    public NodeTemplate? panelPrefab;
    public SceneNode? GlobalWatcher;
    public Label? Coins;
    public Label? Gems;
    public Label? selectedCards;
    /// <summary>
    /// Seconds left before the next payout step; PayWinStep sets it back to 0.4 after each coin.
    /// </summary>
    public float coinTimer = 0.4f;
    /// <summary>
    /// Seconds left before the hub starts leaving a room; it runs down only in frames where the
    /// room controller node exists.
    /// </summary>
    public float LeaveTimer = 1f;
    /// <summary>
    /// Coins still to fly in. RefreshWallet also reads it to hold back the part of the win not yet
    /// shown.
    /// </summary>
    public int numberOfCoins = 5;

    private GameEconomy Economy => GameEconomy.Of(World);
    public Button? SelectAllButton;
    public Button? SevenButton;
    public Button? TenButton;
    public SoundSource? CoinSound;
    public SceneNode? Plane;
    public Button? BeforePlane;
    public SceneNode? CoinViewer;
    public NodeTemplate? CoinReduction;
    public List<Card> cards = new();
    public int index;

    /// <summary>Where the hand panel is put when a category opens (inside the safe area, under the fader).</summary>
    public SceneNode? PanelParent;

    // The disconnect sequence runs once per visit.
    private bool _leaving;

    private GameSession Session => GameSession.Of(World);

    /// <summary>
    /// Prefers the profile on the carrier node and falls back to the session's. Both may be
    /// missing, so callers handle null.
    /// </summary>
    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnStart()
    {
        // Comes first because Profile, used by RefreshWallet and the aeroplane check below, reads
        // it.
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        // The session is shared with other screens, so a flag left true by an earlier visit would
        // make the first press close instead of open.
        Session.Hub.CategoryOpen = false;
        RefreshWallet();
        if (Session.Run.JustLost)
        {
            Session.Run.JustLost = false;
            RunLater(nameof(DestroyLoser), 2.8f, DestroyLoser);
        }

        // Without a profile the aeroplanes count as locked, so the purchase block is shown.
        var planeActive = Profile?.PlaneActive ?? false;
        Plane?.SetActive(planeActive);
        BeforePlane?.Node.SetActive(!planeActive);
        // Scheduled on every visit, which also covers a win with a friend, for which OnFrame runs
        // no payout. It clears JustWon too, so the coins have to fit within 2.5 seconds: five at
        // 0.4-second gaps take about 2. A longer gap or more coins would be cut short.
        RunLater(nameof(DestroyWinner), 2.5f, DestroyWinner);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (selectedCards != null)
        {
            selectedCards.Text = Session.Run.HandCards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (Session.Run.JustWon && !Session.Run.WithFriend)
        {
            PayWinStep(deltaTime);
        }

        // The node stays in the world until DisconnectAndLoad removes it, so without _leaving a
        // new disconnect routine would start each frame.
        if (World.Find(RoomControllerName) != null && !_leaving)
        {
            if (LeaveTimer > 0f)
            {
                LeaveTimer -= deltaTime;
            }
            else
            {
                _leaving = true;
                StartRoutine(DisconnectAndLoad());
            }
        }
    }

    /// <summary>
    /// Does one thing per call: wait, throw a coin, or finish. With the starting values, coins go
    /// at roughly 0.4, 0.8, 1.2, 1.6 and 2.0 seconds, and one more wait passes before the win is
    /// closed.
    /// </summary>
    private void PayWinStep(float deltaTime)
    {
        if (coinTimer > 0f)
        {
            coinTimer -= deltaTime;
            return;
        }

        if (numberOfCoins > 0)
        {
            throwcoin();
            coinTimer = 0.4f;
            numberOfCoins -= 1;
            // Has to follow the decrement, since the counter subtracts the coins that remain.
            RefreshWallet();
            return;
        }

        Session.Run.JustWon = false;
        RunLater(nameof(DestroyWinner), 2.5f, DestroyWinner);
    }

    // Leaving the hub ends the win it was showing (its coins were paid as it was won), so the coins
    // fly in once however soon the player leaves, and the result banners stay behind.
    protected override void OnDestroyed()
    {
        // Works from the node's own world, which can already be gone at teardown; then there is
        // nothing left to clean.
        if (Node.World is not { } world)
        {
            return;
        }

        var session = GameSession.Of(world);
        numberOfCoins = 0;
        session.Run.JustWon = false;
        world.Find(WinnerName)?.Destroy();
        world.Find(LoserName)?.Destroy();
    }

    /// <summary>
    /// Clearing JustWon also stops PayWinStep, so this ends the win as well as removing its banner.
    /// </summary>
    public void DestroyWinner()
    {
        Session.Run.JustWon = false;
        World.Find(WinnerName)?.Destroy();
    }

    public void DestroyLoser() => World.Find(LoserName)?.Destroy();

    public void deActivePlaneBlock() => BeforePlane?.Node.SetActive(false);

    /// <summary>
    /// Without a prefab neither coin nor sound appears, but the caller still counts the coin, so
    /// the wallet reaches its full value.
    /// </summary>
    private void throwcoin()
    {
        if (CoinPrefab == null)
        {
            return;
        }

        var bag = World.Find(CoinBagName);
        World.Create(CoinPrefab, bag);
        CoinSound?.Play();
    }

    /// <summary>
    /// Waits out the delay, asks the session to disconnect and checks each frame until the
    /// connection has ended. The room controller goes last, so its presence means the room is not
    /// yet left. With no session, it is removed straight after the delay.
    /// </summary>
    private IEnumerator DisconnectAndLoad()
    {
        var session = World.Services.Find<IRoomSession>();
        yield return Wait.ForSeconds(DisconnectDelaySeconds);

        session?.Disconnect();
        while (session != null && session.IsConnected)
        {
            yield return null;
        }

        World.Find(RoomControllerName)?.Destroy();
    }

    // ---- category buttons ----

    public void CarsSelected()
    {
        // Skips the Unlocked check the other categories make, so cars open even when no profile is
        // found.
        Toggle("Cars", ["Bikes", "AirPlanes", "BeforePlane", "Football"]);
        if (Profile is { FirstTime: true })
        {
            World.Find(TutorialName)?.Destroy();
        }
    }

    public void FootballSelected()
    {
        if (Unlocked(CardCategory.Footballers))
        {
            Toggle("Football", ["Bikes", "AirPlanes", "BeforePlane", "Cars"]);
        }
    }

    public void BikesSelected()
    {
        if (Unlocked(CardCategory.Motorbikes))
        {
            Toggle("Bikes", ["Cars", "AirPlanes", "BeforePlane", "Football"]);
        }
    }

    public void AirPlanesSelected()
    {
        if (Unlocked(CardCategory.Aeroplanes))
        {
            // BeforePlane is left out because this category needs PlaneActive, and the purchase
            // block is hidden once that is set: by OnStart, or a second after buying.
            Toggle("AirPlanes", ["Bikes", "Cars", "Football"]);
        }
    }

    /// <summary>Whether the category is open to the player; a locked ("coming soon") one does not react.</summary>
    public bool Unlocked(CardCategory category) => Profile is { } profile && category switch
    {
        CardCategory.Cars => true,
        CardCategory.Aeroplanes => profile.PlaneActive,
        CardCategory.Motorbikes => profile.BikeActive,
        _ => profile.FootballActive,
    };

    /// <summary>Whether a category may open now: none is open and no panel is still fading away.</summary>
    public bool CanOpen => !Session.Hub.CategoryOpen && World.Find(PanelName) == null;

    /// <summary>
    /// Closes whenever it cannot open. That includes the moments when the old panel is still
    /// fading, so a second panel is not created under the same name. The category name matters only
    /// for opening.
    /// </summary>
    private void Toggle(string category, string[] others)
    {
        if (CanOpen)
        {
            Open(category, others);
        }
        else
        {
            Close(others);
        }
    }

    private void Open(string category, string[] others)
    {
        Session.Hub.OpenCategory = category;
        foreach (var other in others)
        {
            var node = World.Find(other);
            if (node == null)
            {
                continue;
            }

            // Disabled before the fade starts, so a button on its way out cannot be pressed.
            SetInteractable(node, false);
            StartRoutine(FadeOutOf(other, appear: false));
        }

        Session.Hub.CategoryOpen = true;
        // The panel has to exist before PanelFadeOut starts, as that routine looks it up once, at
        // its first step.
        if (panelPrefab != null)
        {
            World.Create(panelPrefab, PanelParent);
        }

        StartRoutine(PanelFadeOut());
        // The Seven and Ten buttons rise only to 0.3 and are not enabled here, unlike
        // SelectAllButton below.
        StartRoutine(BeginFadeOut());
        StartRoutine(TenFadeOut());
        if (SelectAllButton != null)
        {
            SelectAllButton.Interactable = true;
        }

        StartRoutine(SelectAllFadeOut());
        StartRoutine(SelectedFadeOut());
    }

    /// <summary>
    /// Takes the same list that Open was given, so the buttons it hid are the ones that return.
    /// </summary>
    private void Close(string[] others)
    {
        Session.Hub.OpenCategory = Nothing;
        foreach (var other in others)
        {
            var node = World.Find(other);
            if (node == null)
            {
                continue;
            }

            StartRoutine(FadeOutOf(other, appear: true));
            SetInteractable(node, true);
        }

        // CanOpen stays false for about another third of a second, until PanelFadeIn has destroyed
        // the panel.
        Session.Hub.CategoryOpen = false;
        StartRoutine(PanelFadeIn());
        if (SevenButton != null)
        {
            SevenButton.Interactable = false;
        }

        StartRoutine(BeginFadeIn());
        if (TenButton != null)
        {
            TenButton.Interactable = false;
        }

        StartRoutine(TenFadeIn());
        if (SelectAllButton != null)
        {
            SelectAllButton.Interactable = false;
        }

        StartRoutine(SelectAllFadeIn());
        StartRoutine(SelectedFadeIn());
    }

    private static void SetInteractable(SceneNode node, bool interactable)
    {
        if (node.Get<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }

    /// <summary>
    /// Turns appear into the matching routine; true picks a "FadeOut" one. BeforePlane has no case
    /// of its own and lands in the default, as would any unlisted name, so a new category needs its
    /// own line.
    /// </summary>
    private IEnumerator FadeOutOf(string name, bool appear) => name switch
    {
        "Cars" => appear ? CarFadeOut() : CarFadeIn(),
        "Bikes" => appear ? BikeFadeOut() : BikeFadeIn(),
        "Football" => appear ? FootballFadeOut() : FootballFadeIn(),
        "AirPlanes" => appear ? PlaneFadeOut() : PlaneFadeIn(),
        _ => appear ? BeforePlaneFadeOut() : BeforePlaneFadeIn(),
    };

    // ---- other controls ----

    public void SelectAll()
    {
        var container = World.FindWithTag(HandSelectorHandler.SelectingCanvasTag);
        if (container == null)
        {
            return;
        }

        // Loops over a copy, so children may be moved or removed while the cards are being added.
        foreach (var child in container.Children.ToArray())
        {
            child.Get<SelectedCard>()?.addAll();
        }
    }

    /// <summary>Asks on the confirm panel whether to pay for the aeroplane category, and buys it on a yes.</summary>
    public void ActivePlane()
    {
        // Coins exactly equal to the price are enough.
        if (Profile is not { } profile || profile.Coin < EconomyRules.AeroplanePrice)
        {
            return;
        }

        if (ConfirmPanel.Of(World) is { } confirm)
        {
            confirm.Ask(PanelTexts.UnlockPlanes, "Coin", EconomyParts.Decimal(EconomyRules.AeroplanePrice), PanelTexts.Unlock, BuyPlanes);
            return;
        }

        // Reached when the world has no confirm panel; the purchase then goes ahead without a
        // question.
        BuyPlanes();
    }

    /// <summary>Buys the aeroplane category; a player without aeroplanes also gets ten bronze ones.</summary>
    private void BuyPlanes()
    {
        // Read afresh because the answer may come well after ActivePlane checked. A refused
        // purchase stops here, before anything on screen changes.
        var profile = Profile;
        if (profile == null || !Economy.BuyAeroplanes())
        {
            return;
        }

        if (BeforePlane?.Node.Get<AnimationController>() is { } animation)
        {
            animation.Enabled = true;
            animation.Fire("Bought");
        }

        RefreshWallet();
        Plane?.SetActive(true);
        // The block stays one second longer so the "Bought" animation can be seen before it is
        // hidden.
        RunLater(nameof(deActivePlaneBlock), 1f, deActivePlaneBlock);
        if (profile.OwenedAirPlanes.Count == 0)
        {
            if (CoinReduction != null && CoinViewer != null)
            {
                World.Create(CoinReduction, CoinViewer);
            }

            cards = World.Services.Get<CardLibrary>().CardsInFolder(CardNames.CardFolderPath(CardCategory.Aeroplanes, CardTier.Bronze));
            EconomyParts.GiveStarterCards(World, CardCategory.Aeroplanes, cards, StarterPlanes, "aeroplane starter cards: the bronze aeroplane folder", ref index);
        }

    }

    /// <summary>
    /// Does nothing when no fader is set; the same holds for the two links below.
    /// </summary>
    public void goInventory() => sceneFader?.FadeTo(ScreenNames.Inventory);

    public void goStore() => sceneFader?.FadeTo(ScreenNames.Store);

    public void goGallery() => sceneFader?.FadeTo(ScreenNames.Gallery);

    /// <summary>
    /// Shows the balance minus the coins still flying. If WinCoin gave 100 and the profile held
    /// 1500, the counter would start at 1000 with five coins left and gain 100 per coin. A win with
    /// a friend holds nothing back.
    /// </summary>
    private void RefreshWallet()
    {
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (Coins != null)
        {
            // While a win's coins fly in, the counter shows those already arrived.
            var inFlight = Session.Run.JustWon && !Session.Run.WithFriend ? numberOfCoins * EconomyRules.WinCoin(Session.Run.SelectedType) : 0;
            Coins.Text = (profile.Coin - inFlight).ToString(culture);
        }

        if (Gems != null)
        {
            Gems.Text = profile.Gem.ToString(culture);
        }
    }

    // ---- the twenty fades: "FadeIn" makes an element disappear, "FadeOut" makes it appear ----

    private IEnumerator CarFadeIn() => Down(() => ButtonImage("Cars"));

    private IEnumerator CarFadeOut() => Up(() => ButtonImage("Cars"), 1f);

    private IEnumerator BikeFadeIn() => Down(() => ButtonImage("Bikes"));

    private IEnumerator BikeFadeOut() => Up(() => ButtonImage("Bikes"), 1f);

    private IEnumerator FootballFadeIn() => Down(() => ButtonImage("Football"));

    private IEnumerator FootballFadeOut() => Up(() => ButtonImage("Football"), 1f);

    private IEnumerator PlaneFadeIn() => Down(() => ButtonImage("AirPlanes"));

    private IEnumerator PlaneFadeOut() => Up(() => ButtonImage("AirPlanes"), 1f);

    private IEnumerator BeforePlaneFadeIn() => Down(() => Group(BeforePlane?.Node));

    private IEnumerator BeforePlaneFadeOut() => Up(() => Group(BeforePlane?.Node), 1f);

    /// <summary>
    /// Destroying the panel at the end is what lets CanOpen become true again.
    /// </summary>
    private IEnumerator PanelFadeIn() => Down(() => Group(World.Find(PanelName)), () => World.Find(PanelName)?.Destroy());

    private IEnumerator PanelFadeOut() => Up(() => Group(World.Find(PanelName)), 1f);

    private IEnumerator BeginFadeIn() => Down(() => Group(SevenButton?.Node));

    private IEnumerator BeginFadeOut() => Up(() => Group(SevenButton?.Node), 0.3f);

    private IEnumerator TenFadeIn() => Down(() => Group(TenButton?.Node));

    private IEnumerator TenFadeOut() => Up(() => Group(TenButton?.Node), 0.3f);

    private IEnumerator SelectAllFadeIn() => Down(() => Group(SelectAllButton?.Node));

    private IEnumerator SelectAllFadeOut() => Up(() => Group(SelectAllButton?.Node), 1f);

    /// <summary>
    /// The opacity group is searched for among the label's parents, so whatever shares that group
    /// fades with the count.
    /// </summary>
    private IEnumerator SelectedFadeIn() => Down(() => Group(selectedCards?.Node, inParents: true));

    private IEnumerator SelectedFadeOut() => Up(() => Group(selectedCards?.Node, inParents: true), 1f);

    /// <summary>From 1 to 0 in a third of a second; the element is looked up at the first step.</summary>
    private IEnumerator Down(Func<Action<float>?> find, Action? end = null)
    {
        // Looked up once and kept for the whole ramp. If nothing is found, the ramp still runs its
        // time and the end action still follows.
        var apply = find();
        yield return Ramp.AtRate(World.Clock, 1f, 0f, ButtonFadePerSecond, v => apply?.Invoke(v));
        end?.Invoke();
    }

    /// <summary>From 0 up to the limit at the same rate (a third of a second to 1, a tenth to 0.3).</summary>
    private IEnumerator Up(Func<Action<float>?> find, float limit)
    {
        // The ramp starts from 0 whatever the current opacity, so an element already visible drops
        // to clear first.
        var apply = find();
        yield return Ramp.AtRate(World.Clock, 0f, limit, ButtonFadePerSecond, v => apply?.Invoke(v));
    }

    private Action<float>? ButtonImage(string name)
    {
        var image = World.Find(name)?.Get<Image>();
        // Sets the whole colour, so a tint on the image is replaced by white at the given opacity.
        return image == null ? null : v => image.Color = new Rgba(1, 1, 1, v);
    }

    /// <summary>
    /// Returns null for a missing node or group, which Down and Up accept as nothing to change.
    /// </summary>
    private static Action<float>? Group(SceneNode? node, bool inParents = false)
    {
        var group = inParents ? node?.GetInParents<OpacityGroup>() : node?.Get<OpacityGroup>();
        return group == null ? null : v => group.Alpha = v;
    }
}
