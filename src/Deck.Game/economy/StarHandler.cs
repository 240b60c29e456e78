using System.Collections;
using System.Globalization;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>The star bar of the category screen: fills with won matches and watched videos, gives a gift when full.</summary>
public partial class StarHandler : Behaviour
{
    /// <summary>
    /// The full-bar effect is created under the node with this tag, so the bar has to carry it.
    /// </summary>
    public const string BarTag = "StarBar";
    public const string FullBarEffectName = "FullStarBarEffect";

    public SceneNode? GlobalWatcher;
    public SceneNode? StarImage;
    public SceneNode? GiftPanel;
    public NodeTemplate? FullBarEffect;
    public NodeTemplate? GiftEffect;
    public SceneNode? myGiftEffect;
    public SceneNode? MyBarEffect;
    public Label? StarAmountViewer;
    public Slider? StarBar;
    public NodeTemplate? button;
    /// <summary>
    /// Holds the tier folder only while GetMyGift picks from it. It refers to the list the library
    /// returned, so it is replaced with a new list afterwards rather than cleared.
    /// </summary>
    public List<Card> package = [];
    public int index;
    public SceneNode? Clacket;
    public SceneNode? GiftBox;
    public SoundSource? Gift;
    public int catRandom;
    public SceneNode? ClacketTimer;

    /// <summary>Shown when a gift would not fit in its cart; the gift then waits and the bar stays full.</summary>
    public SceneNode? CartFullNotice;

    private GameSession Session => GameSession.Of(World);

    private GlobalControl? Profile => EconomyParts.Profile(World, GlobalWatcher);

    private RewardVideoService? Videos => World.Services.Find<RewardVideoService>();

    private IDisposable? _videoListening;

    protected override void OnActivating()
    {
        GlobalWatcher = EconomyParts.FindWatcher(World);
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        WriteCounter(profile);
        if (StarBar != null)
        {
            StarBar.Value = Session.Hub.StarShown / profile.MaxStar;
        }

        if (IsFull(profile.star, profile))
        {
            ShowFullBar();
        }

        if (Session.Run.JustWon)
        {
            StarImage?.Get<AnimationController>()?.Fire("Won");
            if (Session.Hub.StarShown != profile.star)
            {
                StartRoutine(RaiseStar());
            }
        }

        if (!IsFull(profile.star, profile) && profile.NextClacketTime == 0)
        {
            Videos?.Cache(RewardVideoService.CategoryPlacement);
        }
    }

    protected override void OnEnabled() => _videoListening = Videos?.Listen(didCompleteRewardedVideo, didCacheRewardedVideo);

    protected override void OnDisabled()
    {
        _videoListening?.Dispose();
        _videoListening = null;
    }

    /// <summary>
    /// Whether a star count fills the bar. A save may hold more stars than the bar takes (one written while
    /// the bar was longer, or a profile that starts with more): that bar is full too, so its gift can open.
    /// </summary>
    public static bool IsFull(float stars, GlobalControl profile) => stars >= profile.MaxStar;

    private void WriteCounter(GlobalControl profile)
    {
        if (StarAmountViewer != null)
        {
            StarAmountViewer.Text = EconomyParts.Decimal(profile.star) + "/" + profile.MaxStar.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowFullBar()
    {
        if (FullBarEffect != null)
        {
            MyBarEffect = World.Create(FullBarEffect, World.FindWithTag(BarTag));
        }

        GiftBox?.SetActive(true);
    }

    /// <summary>Stars the bar rises by in a sixtieth of a second (six a second).</summary>
    public const float RiseStep = 0.1f;

    /// <summary>How much of the bar empties in a sixtieth of a second (a full bar in a third of a second).</summary>
    public const float EmptyStep = 0.05f;

    /// <summary>
    /// The frame's time in sixtieths of a second: 1 exactly at the fixed step of sixty a second. A frame that
    /// took no time still moves the bar a little, so it always arrives.
    /// </summary>
    private float Sixtieths => Math.Max(World.Clock.DeltaTime * 60f, 1e-3f);

    /// <summary>
    /// Moves the bar up six stars a second until it shows the profile's stars: whatever the bar's
    /// length, it stands at the stars shown over <see cref="GlobalControl.MaxStar"/> and ends at the stars held.
    /// </summary>
    public IEnumerator RaiseStar()
    {
        while (true)
        {
            var profile = Profile;
            if (profile == null)
            {
                yield break;
            }

            // At counts too large for a step to register in a float the bar would never arrive: it jumps.
            var step = RiseStep * Sixtieths;
            if (Session.Hub.StarShown < profile.star && Session.Hub.StarShown + step != Session.Hub.StarShown)
            {
                Session.Hub.StarShown += step;
                if (StarBar != null)
                {
                    StarBar.Value = MathF.Min(Session.Hub.StarShown, profile.star) / profile.MaxStar;
                }

                yield return null;
                continue;
            }

            Session.Hub.StarShown = profile.star;
            if (StarBar != null)
            {
                StarBar.Value = profile.star / profile.MaxStar;
            }

            if (IsFull(Session.Hub.StarShown, profile))
            {
                GiftBox?.SetActive(true);
                if (FullBarEffect != null)
                {
                    MyBarEffect = World.Create(FullBarEffect, World.FindWithTag(BarTag));
                }
            }

            yield break;
        }
    }

    /// <summary>Empties the bar (three whole bars a second), then lets it show the profile's stars.</summary>
    public IEnumerator ReduceStar()
    {
        while (StarBar != null && StarBar.Value > 0)
        {
            StarBar.Value -= EmptyStep * Sixtieths;
            yield return null;
        }

        if (Profile is { } profile)
        {
            Session.Hub.StarShown = profile.star;
        }
    }

    /// <summary>Turns the prize over on the gift pop-up.</summary>
    public PackReveal? Reveal;

    /// <summary>Closes the full cart's notice.</summary>
    public void closeCartFull() => EconomyParts.CloseNotice(this, CartFullNotice);

    /// <summary>The full cart's way to more room: the cart's cards on My cards.</summary>
    public void cartFullToCards()
    {
        EconomyParts.CloseNotice(this, CartFullNotice);
        World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.FadeTo(ScreenNames.Inventory);
    }

    /// <summary>Opens the gift of a full bar: one random card into a cart, shown as a review entry.</summary>
    public void GetMyGift()
    {
        var profile = Profile;
        if (profile == null || !IsFull(Session.Hub.StarShown, profile))
        {
            return;
        }

        var random = World.Services.Random;
        var draw = profile.PlaneActive ? random.Range(0, 2) : 0;
        var category = draw == 1 ? CardCategory.Aeroplanes : CardCategory.Cars;
        var r = random.Range(0, 1000);
        var tier = GiftTier(r);

        // A card that the save could not hold is not given: the box stays, the bar stays full.
        var economy = GameEconomy.Of(World);
        if (!economy.GiftFits(category))
        {
            // The notice stays until the player closes it or goes to the cart's cards.
            EconomyParts.OpenNotice(this, CartFullNotice);
            return;
        }

        var folder = World.Services.Get<CardLibrary>().CardsInFolder(CardNames.CardFolderPath(category, tier));
        if (folder.Count == 0)
        {
            return;
        }

        catRandom = draw;
        GiftBox?.SetActive(false);
        StartRoutine(GiftPanelFadeOut());
        package = folder;
        index = random.Range(0, package.Count);
        var card = package[index];

        if (GiftEffect != null)
        {
            myGiftEffect = World.Create(GiftEffect, GiftPanel?.FirstChild ?? GiftPanel);
        }

        Gift?.Play();
        if (button != null && World.FindWithTag(StoreHandler.EntriesTag) is { } container)
        {
            var entry = World.Create(button, container);
            EconomyParts.SetEntryLabel(entry, CardNames.StripListingSuffix(CardNames.ListingName(card)));
            Reveal?.Begin([entry], [tier]);
        }

        economy.TakeGift(card.type == "Plane" ? CardCategory.Aeroplanes : CardCategory.Cars, card);
        StartRoutine(ReduceStar());
        World.Find(FullBarEffectName + "(Clone)")?.Destroy();
        WriteCounter(profile);
        package = [];
    }

    /// <summary>The gift tier of a draw in [0, 1000): below 800 bronze, below 950 silver, else gold.</summary>
    public static CardTier GiftTier(int r) => r < 800 ? CardTier.Bronze : r < 950 ? CardTier.Silver : CardTier.Gold;

    public void hideGift() => StartRoutine(GiftPanelFadeIn());

    public IEnumerator GiftPanelFadeIn() => EconomyParts.LayerHide(World, StoreHandler.LayerName);

    public IEnumerator GiftPanelFadeOut() => EconomyParts.LayerShow(World, StoreHandler.LayerName);

    public void showReward()
    {
        Videos?.Show(RewardVideoService.CategoryPlacement);
        Clacket?.SetActive(false);
    }

    public void didCacheRewardedVideo(string placement)
    {
        var profile = Profile;
        if (profile != null && !IsFull(profile.star, profile) && !profile.FirstWin && profile.NextClacketTime == 0)
        {
            Clacket?.SetActive(true);
        }
    }

    public void didCompleteRewardedVideo(string placement, int amount)
    {
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        var economy = GameEconomy.Of(World);
        economy.HubVideoWatched(GiftTimer.Now(World));
        // The counter text jumps to the new total at once, while the bar catches up through
        // RaiseStar.
        WriteCounter(profile);
        StartRoutine(RaiseStar());
    }
}
