using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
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

    /// <summary>Fades the backdrop under <paramref name="parent"/> by 0.1 a frame, then removes it (10 frames).</summary>
    public static IEnumerator FadeDarkness(SceneNode? parent, Action kill)
    {
        var group = DirectChild(parent, DarknessInstance)?.Get<OpacityGroup>();
        var v = 1f;
        do
        {
            v -= 0.1f;
            if (group != null)
            {
                group.Alpha = v;
            }

            yield return null;
        }
        while (v > 0f);

        kill();
    }

    public static void KillDarkness(SceneNode? parent) => DirectChild(parent, DarknessInstance)?.Destroy();
}
