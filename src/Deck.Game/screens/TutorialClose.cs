/*
 * Ends the tutorial in the player's profile, then destroys overlays by name, chosen by the screen
 * name stored at start. Without a profile the overlays still go; on other screens nothing is
 * removed.
 */
using System.Collections.Immutable;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>The tutorial's skip control: ends the whole tutorial at once and takes the current screen's overlays away.</summary>
public sealed class TutorialClose : Behaviour
{
    private static readonly ImmutableArray<string> MatchOverlays =
        ["OfflineTutorial(Clone)", "DrawTutorial(Clone)", "WinTutorial(Clone)", "LoseTutorial(Clone)"];

    public SceneNode? GlobalWatcher;
    public string scene = "";

    protected override void OnStart() => scene = World.CurrentScreenName;

    public void EndTutorial()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        if (GlobalWatcher?.Get<GlobalControl>() is { } profile)
        {
            Economy.GameEconomy.Of(World).EndTutorial(profile);
        }

        if (scene == ScreenNames.CategorySelection)
        {
            World.Find("HandTutorial(Clone)")?.Destroy();
        }
        else if (scene == ScreenNames.Offline)
        {
            // Tries each name, as any of them may be absent; the overlay holding this control can
            // be among those destroyed.
            foreach (var name in MatchOverlays)
            {
                World.Find(name)?.Destroy();
            }
        }
    }
}
