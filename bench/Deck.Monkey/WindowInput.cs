using System.Globalization;

namespace Deck.Monkey;

/// <summary>Real pointer and key events on one game's window, through the X server's test extension (xdotool).</summary>
public sealed class WindowInput
{
    private readonly XDisplay _display;
    private readonly GameUnderTest _game;

    public WindowInput(XDisplay display, GameUnderTest game)
    {
        _display = display;
        _game = game;
    }

    private string Window => _game.Window;

    /// <summary>An action's point in window pixels: <c>x</c>/<c>y</c> are fractions of the window, <c>cx</c>/<c>cy</c> canvas units.</summary>
    public (int X, int Y) Point(MonkeyAction action, string xKey = "x", string yKey = "y")
    {
        if (action.Values.ContainsKey("c" + xKey))
        {
            return CanvasPoint(action.Number("c" + xKey), action.Number("c" + yKey));
        }

        var (width, height) = _game.Size() ?? (420, 910);
        return ((int)(action.Number(xKey) * (width - 1)), (int)(action.Number(yKey) * (height - 1)));
    }

    public (int X, int Y) CanvasPoint(double x, double y)
    {
        var (width, height) = _game.Size() ?? (420, 910);
        var scale = Math.Min(width / Frame.CanvasWidth, height / Frame.CanvasHeight);
        return ((int)((width - Frame.CanvasWidth * scale) / 2 + x * scale), (int)((height - Frame.CanvasHeight * scale) / 2 + y * scale));
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Position()
    {
        var (code, output) = _display.Xdotool("getwindowgeometry", "--shell", Window);
        if (code != 0)
        {
            return (_game.Left, 0);
        }

        var values = output.Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(values.GetValueOrDefault("X", "0"), CultureInfo.InvariantCulture), int.Parse(values.GetValueOrDefault("Y", "0"), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A press and release at a point: <paramref name="way"/> "still" moves first and presses a moment later,
    /// "move" presses right after the move, "together" sends the move and the press in one go (a touch screen,
    /// a remote desktop); <paramref name="hold"/> seconds between press and release (0: a click).
    /// </summary>
    public void Tap((int X, int Y) at, double hold, string way)
    {
        string[] move = ["mousemove", "--window", Window, I(at.X), I(at.Y)];
        string[] press = hold <= 0 ? ["click", "1"] : ["mousedown", "1", "sleep", F(hold), "mouseup", "1"];
        switch (way)
        {
            case "still":
                _display.Xdotool(move);
                Thread.Sleep(250);
                _display.Xdotool(press);
                break;
            case "move":
                _display.Xdotool(move);
                _display.Xdotool(press);
                break;
            default:
                _display.Xdotool([.. move, .. press]);
                break;
        }
    }

    /// <summary>A finger put down, moved in small steps over <paramref name="seconds"/>, and lifted.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, double seconds)
    {
        var arguments = new List<string> { "mousemove", "--window", Window, I(from.X), I(from.Y), "mousedown", "1" };
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            arguments.AddRange(["sleep", F(seconds / steps), "mousemove", "--window", Window,
                I(from.X + (to.X - from.X) * i / steps), I(from.Y + (to.Y - from.Y) * i / steps)]);
        }

        arguments.AddRange(["mouseup", "1"]);
        _display.Xdotool([.. arguments]);
    }

    public void Wheel((int X, int Y) at, bool up, int notches) =>
        _display.Xdotool("mousemove", "--window", Window, I(at.X), I(at.Y), "click", "--repeat", I(notches), "--delay", "30", up ? "4" : "5");

    /// <summary>A key on the focused window: the window is given the keyboard first, as a click on it would.</summary>
    public void Key(string name) => _display.Xdotool("windowfocus", Window, "key", name);

    /// <summary>Asks for a new window size; with a window manager the size may be held to the window's minimum.</summary>
    public void ResizeOnly(int width, int height, bool wait)
    {
        _display.Xdotool("windowsize", Window, I(width), I(height));
        if (wait)
        {
            Tools.WaitUntil(() => _game.Size() == (width, height), 3, 0.05);
        }
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string F(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
