using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// A one-line banner across the screen that says why something just happened (the opponent left, back to
/// searching); it goes by itself after a few seconds and never catches a tap.
/// </summary>
public static class LobbyNotice
{
    public const string ObjectName = "LobbyNotice";
    public const float Seconds = 4f;

    /// <summary>Shows <paramref name="text"/> on the current screen's main canvas, replacing an earlier notice.</summary>
    public static SceneNode? Show(World world, string text)
    {
        // The economy screens' canvas keeps the tag "Canvas".
        var canvas = world.FindWithTag("MainCanvas") ?? world.FindWithTag("Canvas");
        if (canvas == null)
        {
            return null;
        }

        if (canvas.FindChild(ObjectName) is { } earlier)
        {
            earlier.SetActive(false);
            earlier.Destroy();
        }

        var notice = canvas.Child(ObjectName, l => l.Anchored(0.5f, 0.2f, 980, 150));
        notice.AddFill(Theme.Night.WithAlpha(0.92f), 48, catchesTaps: false);
        notice.Child("Rim", l => l.Stretch(0, 0, 0, 0)).AddFill(Theme.Orange.WithAlpha(0.35f), 48, catchesTaps: false);
        notice.Child("Body", l => l.Stretch(6, 6, 6, 6)).AddFill(Theme.Deep, 42, catchesTaps: false);
        var line = notice.Child("Text", l => l.Stretch(30, 0, 30, 0)).AddLabel(text, Theme.BodySize, Theme.GoldLight, bold: true);
        line.Shadow = Theme.Shadow;
        line.Wrap = true; // a longer reason (whose clock ran out, and what was done) takes a second line
        notice.Add(new RemoveAfter { Seconds = Seconds });

        // Above the screen's controls, under its fader.
        if (canvas.FindChild(SceneFader.ObjectName) is { } fader)
        {
            notice.SetSiblingIndex(fader.SiblingIndex);
        }

        return notice;
    }

    /// <summary>Shows <paramref name="text"/> on the next screen that loads, once.</summary>
    public static void ShowOnNextScreen(World world, string text)
    {
        void ShowThere(string name, int index)
        {
            world.ScreenLoaded -= ShowThere;
            Show(world, text);
        }

        world.ScreenLoaded += ShowThere;
    }

    /// <summary>Shows the notice a previous screen left for this one, once.</summary>
    public static void ShowPending(World world)
    {
        var session = GameSession.Of(world);
        if (session.Lobby.LobbyNotice is { } text)
        {
            session.Lobby.LobbyNotice = null;
            Show(world, text);
        }
    }

    /// <summary>The text of the notice shown now, or null.</summary>
    public static string? Current(World world) =>
        world.Find(ObjectName)?.FindChild("Text")?.Get<Label>()?.Text;
}
