using System.Collections;
using System.Globalization;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>Small pieces the economy behaviours share: the profile, the entry label, list edits and opacity fades.</summary>
internal static class EconomyParts
{
    public static GlobalControl? Profile(World world, SceneNode? globalWatcher) => globalWatcher?.Get<GlobalControl>() ?? GameSession.Of(world).Profile;

    public static SceneNode? FindWatcher(World world) => world.Find(GlobalControl.CarrierName);

    /// <summary>The text label that names an entry's card: the first label under the entry's first child.</summary>
    public static Label? EntryLabel(SceneNode entry) => entry.FirstChild?.GetInSubtree<Label>();

    public static void SetEntryLabel(SceneNode entry, string assetName)
    {
        var label = EntryLabel(entry);
        if (label != null)
        {
            label.Text = assetName;
        }
    }

    /// <summary>
    /// Opens the category tabs the player has (the cars are always open): a tab's lock overlay goes and the
    /// tab takes taps; a locked one stays as it is.
    /// </summary>
    public static void UnlockTabs(GlobalControl profile, SceneNode? planeLock, Button? planes, SceneNode? footballLock, Button? football, SceneNode? bikeLock, Button? bikes)
    {
        Unlock(profile.PlaneActive, planeLock, planes);
        Unlock(profile.FootballActive, footballLock, football);
        Unlock(profile.BikeActive, bikeLock, bikes);
    }

    private static void Unlock(bool active, SceneNode? overlay, Button? tab)
    {
        if (!active)
        {
            return;
        }

        overlay?.SetActive(false);
        if (tab != null)
        {
            tab.Interactable = true;
        }
    }

    /// <summary>
    /// Gives a new player's first cards of a category: up to <paramref name="count"/> drawn at random without
    /// repeats from <paramref name="cards"/> (the drawn ones leave the list, <paramref name="index"/> holds the
    /// last draw). A folder with fewer gives all it has, and the log says so under <paramref name="what"/>.
    /// </summary>
    public static void GiveStarterCards(World world, CardCategory category, List<Card> cards, int count, string what, ref int index)
    {
        if (cards.Count < count)
        {
            world.Services.Log.Warn($"{what} holds {cards.Count} cards, fewer than {count}; giving all of them");
        }

        var random = world.Services.Random;
        for (var i = 0; i < count && cards.Count > 0; i++)
        {
            index = random.Range(0, cards.Count);
            GameEconomy.Of(world).GiveOwned(category, cards[index]);
            cards.RemoveAt(index);

            // Each drawn card's picture may have been loaded; let the backend drop what is unused now.
            world.Resources.ReleaseUnused();
        }
    }

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>How long pop-up layers and short notices take to fade in or out.</summary>
    public const float LayerFadeSeconds = 1f / 3f;

    /// <summary>How long a notice takes to fade away after it showed.</summary>
    public const float NoticeHideSeconds = 0.85f;

    /// <summary>A fade in (from 0) or out (from 1) over <paramref name="seconds"/> of game time; then <paramref name="then"/>.</summary>
    public static IEnumerator Fade(World world, OpacityGroup? group, float from, float seconds, Action? then = null)
    {
        yield return Ramp.Over(world.Clock, from, from < 0.5f ? 1f : 0f, seconds, t =>
        {
            if (group != null) group.Alpha = t;
        });
        then?.Invoke();
    }

    /// <summary>Brings a notice that waits for the player in: it takes taps at once and fades in; nothing when it is up already.</summary>
    public static void OpenNotice(Behaviour owner, SceneNode? notice)
    {
        if (notice?.Get<OpacityGroup>() is { Interactable: false } group)
        {
            group.Interactable = true;
            group.BlocksInput = true;
            owner.StartRoutine(Fade(owner.World, group, 0f, LayerFadeSeconds));
        }
    }

    /// <summary>Puts such a notice away: it stops taking taps at once and fades out.</summary>
    public static void CloseNotice(Behaviour owner, SceneNode? notice)
    {
        if (notice?.Get<OpacityGroup>() is { Interactable: true } group)
        {
            group.Interactable = false;
            group.BlocksInput = false;
            owner.StartRoutine(Fade(owner.World, group, 1f, LayerFadeSeconds));
        }
    }

    /// <summary>The pop-up layer's show: interactable and blocking at once, then 0 → 1 in a third of a second.</summary>
    public static IEnumerator LayerShow(World world, string layerName)
    {
        var group = world.Find(layerName)?.Get<OpacityGroup>();
        if (group != null)
        {
            group.Interactable = true;
            group.BlocksInput = true;
        }

        return Fade(world, group, 0f, LayerFadeSeconds);
    }

    /// <summary>The pop-up layer's hide: neither interactable nor blocking at once, then 1 → 0 in a third of a second.</summary>
    public static IEnumerator LayerHide(World world, string layerName)
    {
        var group = world.Find(layerName)?.Get<OpacityGroup>();
        if (group != null)
        {
            group.Interactable = false;
            group.BlocksInput = false;
        }

        return Fade(world, group, 1f, LayerFadeSeconds);
    }
}
