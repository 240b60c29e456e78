using System.Collections;
using System.Globalization;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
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

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opacity from <paramref name="from"/> by <paramref name="step"/> a frame until the bound is passed; then <paramref name="then"/>.</summary>
    public static IEnumerator Fade(OpacityGroup? group, float from, float step, Action? then = null)
    {
        var t = from;
        if (step > 0)
        {
            while (t < 1f)
            {
                t += step;
                if (group != null) group.Alpha = t;
                yield return null;
            }
        }
        else
        {
            while (t > 0f)
            {
                t += step;
                if (group != null) group.Alpha = t;
                yield return null;
            }
        }

        then?.Invoke();
    }

    /// <summary>The pop-up layer's show: interactable and blocking at once, then 0 → 1 by 0.05 a frame (20 steps).</summary>
    public static IEnumerator LayerShow(World world, string layerName)
    {
        var group = world.Find(layerName)?.Get<OpacityGroup>();
        if (group != null)
        {
            group.Interactable = true;
            group.BlocksInput = true;
        }

        return Fade(group, 0f, 0.05f);
    }

    /// <summary>The pop-up layer's hide: neither interactable nor blocking at once, then 1 → 0 by 0.05 a frame (20 steps).</summary>
    public static IEnumerator LayerHide(World world, string layerName)
    {
        var group = world.Find(layerName)?.Get<OpacityGroup>();
        if (group != null)
        {
            group.Interactable = false;
            group.BlocksInput = false;
        }

        return Fade(group, 1f, -0.05f);
    }
}
