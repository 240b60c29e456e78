using System.Numerics;
using Deck.Engine.Effects;

namespace Deck.Game.Screens;

/// <summary>
/// The small animations behind the presentation triggers. Each clip remembers where its node was when it
/// began, so a clip fired in the middle of another carries on from there instead of jumping.
/// </summary>
public static class PresentationClips
{
    public const float SelectedScale = 1.08f;
    public const float PressedDip = 0.9f;

    public static void AddStandard(AnimationController controller, float travel)
    {
        controller
            .On("Selected", ScaleTo("Selected", SelectedScale, 0.22f, Easing.OutBack))
            .On("Deselected", ScaleTo("Deselected", 1f, 0.18f, Easing.OutCubic))
            .On("Pressed", Press())
            .On("WinnerOut", SlideOut())
            .On("GoUp", SlideTo("GoUp", 0, 0.35f))
            .On("GoDown", SlideTo("GoDown", travel, 0.35f));
    }

    /// <summary>From the node's current scale to <paramref name="target"/>, eased.</summary>
    public static AnimationClip ScaleTo(string name, float target, float length, Func<float, float> ease)
    {
        var from = Vector2.One;
        return new AnimationClip(name, length, (node, t) =>
        {
            if (t == 0)
            {
                from = node.Scale;
            }

            node.Scale = Vector2.Lerp(from, new Vector2(target, target), ease(t));
        });
    }

    /// <summary>A quick dip and spring back to the scale the node had.</summary>
    public static AnimationClip Press()
    {
        var rest = Vector2.One;
        var dipping = false;
        return new AnimationClip("Pressed", 0.2f, (node, t) =>
        {
            // A press during a dip starts again from the scale before it, not from the dipped one,
            // or quick taps would shrink the control for good.
            if (t == 0 && !dipping)
            {
                rest = node.Scale;
            }

            dipping = t < 1;
            node.Scale = rest * (1 - (1 - PressedDip) * Easing.Bump(t));
        });
    }

    /// <summary>Sinks a little as if taking a run-up, then leaves over the top of the screen.</summary>
    public static AnimationClip SlideOut(float distance = 2600)
    {
        var from = Vector2.Zero;
        return new AnimationClip("WinnerOut", 0.6f, (node, t) =>
        {
            if (t == 0)
            {
                from = node.Layout.Position;
            }

            var dip = 80 * Easing.Bump(t) * (1 - t);
            node.Layout.Position = from + new Vector2(0, dip - distance * t * t * t);
        });
    }

    /// <summary>Moves the node's vertical displacement to <paramref name="y"/> (0 is its laid-out place).</summary>
    public static AnimationClip SlideTo(string name, float y, float length)
    {
        var from = 0f;
        return new AnimationClip(name, length, (node, t) =>
        {
            if (t == 0)
            {
                from = node.Layout.Position.Y;
            }

            var position = node.Layout.Position;
            node.Layout.Position = position with { Y = from + (y - from) * Easing.InOutSine(t) };
        });
    }
}
