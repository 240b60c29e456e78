using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Engine.Timing;

namespace Deck.Game.Screens;

/// <summary>
/// The black overlay of a screen: it clears in a sixth of a second when the screen opens and darkens in a
/// sixth of a second before the next screen is loaded. Fades started together run side by side; the first closing
/// fade to finish loads its screen.
/// </summary>
public sealed class SceneFader : Behaviour
{
    public const string ObjectName = "SceneFader";

    /// <summary>Alpha per second of game time: 0.11 every sixtieth of a second, so a fade passes its end after 1/6 s.</summary>
    private const float FadePerSecond = 6.6f;

    /// <summary>The full-screen overlay; its colour is always black with the fade's value as alpha.</summary>
    public Image? dark;

    /// <summary>The overlay's current alpha (the value the last fade step applied).</summary>
    public float Alpha => dark?.Color.A ?? 0f;

    protected override void OnStart() => FadeIn();

    public void FadeTo(string scene) => FadeOut(scene);

    public void FadeIn() => StartRoutine(FadeInSteps());

    public void FadeOut(string scene) => StartRoutine(FadeOutSteps(scene));

    private IEnumerator FadeInSteps() => Ramp.AtRate(World.Clock, 1f, 0f, FadePerSecond, SetAlpha);

    private IEnumerator FadeOutSteps(string scene)
    {
        yield return Ramp.AtRate(World.Clock, 0f, 1f, FadePerSecond, SetAlpha);

        // Side-by-side closing fades: the first to finish decides the next screen.
        if (!World.IsLoadPending)
        {
            World.LoadScreen(scene);
        }
    }

    private void SetAlpha(float v)
    {
        if (dark != null)
        {
            dark.Color = new Rgba(0, 0, 0, v);
        }
    }

    /// <summary>Adds the overlay as the last (top-most) child of a screen's canvas.</summary>
    public static SceneFader AddTo(SceneNode canvas, bool catchesTaps = false)
    {
        var node = canvas.Child(ObjectName);
        var image = node.AddFill(new Rgba(0, 0, 0, 1), catchesTaps: catchesTaps);
        return node.Add(new SceneFader { dark = image });
    }
}
