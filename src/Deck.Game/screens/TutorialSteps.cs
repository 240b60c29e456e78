using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>What the tutorial's steps share: finding the profile, placing overlays and fading the backdrop.</summary>
internal static class TutorialSteps
{
    public const string DarknessInstance = TutorialTemplates.DarknessName + "(Clone)";

    public static GlobalControl? Profile(SceneNode? globalWatcher) => globalWatcher?.Get<GlobalControl>();

    /// <summary>
    /// Creates an overlay under <paramref name="parent"/> at <paramref name="index"/>, or at the end; on a
    /// screen's canvas the scene fader stays on top, so a closing fade still covers the overlay.
    /// </summary>
    public static SceneNode Place(World world, NodeTemplate template, SceneNode parent, int index = -1)
    {
        var node = world.Create(template, parent);
        if (index >= 0)
        {
            node.SetSiblingIndex(index);
        }
        else if (parent.Children.FirstOrDefault(c => c.Name == SceneFader.ObjectName) is { } fader)
        {
            node.SetSiblingIndex(fader.SiblingIndex);
        }

        return node;
    }

    public static SceneNode? DirectChild(SceneNode? parent, string name) =>
        parent?.Children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);

    /// <summary>Fades the backdrop under <paramref name="parent"/> away in a sixth of a second, then removes it.</summary>
    public static IEnumerator FadeDarkness(World world, SceneNode? parent, Action kill)
    {
        var group = DirectChild(parent, DarknessInstance)?.Get<OpacityGroup>();
        yield return Ramp.Over(world.Clock, 1f, 0f, 1f / 6f, v =>
        {
            if (group != null)
            {
                group.Alpha = v;
            }
        });
        kill();
    }

    public static void KillDarkness(SceneNode? parent) => DirectChild(parent, DarknessInstance)?.Destroy();
}
