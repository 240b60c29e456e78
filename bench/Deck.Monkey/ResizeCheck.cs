using System.Diagnostics;

namespace Deck.Monkey;

/// <summary>
/// A resize of a still screen must show the same screen at the new size: the canvas, fitted to the window,
/// compares alike cell by cell. A frame kept from the old size (shifted, at the old scale, or not redrawn)
/// does not, while the same screen shows again once the window is back at its old size.
/// </summary>
public sealed class ResizeCheck
{
    /// <summary>Above this share of changed canvas cells the picture is not the same screen.</summary>
    public const double MostChanged = 0.3;

    /// <summary>How long a resized window may take to show the screen at its new size.</summary>
    private const double SlowestRedraw = 8;

    private readonly GameUnderTest _game;

    public ResizeCheck(GameUnderTest game)
    {
        _game = game;
    }

    public string? Resize(int width, int height)
    {
        var input = new WindowInput(DisplayOf(), _game);
        var oldSize = _game.Size();
        var before = Settled(4);
        input.ResizeOnly(width, height, wait: true);
        if (!_game.Running)
        {
            return _game.Ended();
        }

        var after = Settled(5);
        // A game starved of the processor may show its old frame a while after the resize, and a still picture of
        // it settles as well as a drawn one: the screen gets time to show itself at the new size. A frame kept
        // wrong stays wrong all that time.
        for (var clock = Stopwatch.StartNew(); Differs(before, after) && clock.Elapsed.TotalSeconds < SlowestRedraw && _game.Running;)
        {
            after = Settled(5);
        }

        if (before == null || after == null || oldSize == null || Frame.ChangedShare(before, after) <= MostChanged)
        {
            // Alike, or a screen that moves by itself (particles, a countdown) and has nothing still to compare.
            return null;
        }

        // The screen may have moved on by itself meanwhile (a timer, the other player). Back at the old size it
        // shows what it shows now: the same as before the resize means the resized frame was wrong.
        var size = _game.Size();
        input.ResizeOnly(oldSize.Value.Width, oldSize.Value.Height, wait: true);
        var back = Settled(5);
        if (!_game.Running)
        {
            return _game.Ended();
        }

        var wrong = Frame.ChangedShare(before, after);
        return back != null && Frame.ChangedShare(before, back) <= MostChanged
            ? $"game {_game.Name}: after resizing to {width}x{height} (got {size?.Width}x{size?.Height}) {wrong:P0} of the canvas differs " +
              $"from the screen before, which it shows again back at {oldSize.Value.Width}x{oldSize.Value.Height}"
            : null;
    }

    private static bool Differs(double[]? before, double[]? after) =>
        before != null && after != null && Frame.ChangedShare(before, after) > MostChanged;

    private XDisplay DisplayOf() => _game.Display;

    /// <summary>The thumbnail of a frame that stays the same for a quarter second, or null when none does in time.</summary>
    private double[]? Settled(double limitSeconds)
    {
        var clock = Stopwatch.StartNew();
        double[]? last = null;
        while (clock.Elapsed.TotalSeconds < limitSeconds && _game.Running)
        {
            var frame = _game.Shot();
            var size = _game.Size();
            var thumb = frame != null && size == (frame.Width, frame.Height) ? frame.Thumbnail() : null;
            if (thumb != null && last != null && Frame.Difference(thumb, last) < 1.5)
            {
                return thumb;
            }

            last = thumb;
            Thread.Sleep(250);
        }

        return null;
    }
}
