using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Scales the drag threshold with the screen density, so that on a dense phone screen a tap with a
/// slightly moving finger still counts as a tap. A threshold is only ever raised, never lowered.
/// </summary>
public sealed class Drag : Behaviour
{
    /// <summary>The density the threshold in pixels was chosen for.</summary>
    public const float ReferenceDpi = 160;

    protected override void OnStart()
    {
        var input = World.Input;
        var threshold = input.DragThresholdPixels;
        var dpi = World.Services.Screen.Dpi;
        if (dpi == 0)
        {
            return;
        }

        input.DragThresholdPixels = MathF.Max(threshold, MathF.Truncate(dpi * threshold / ReferenceDpi));
    }
}
