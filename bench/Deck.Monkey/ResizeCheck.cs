using System.Diagnostics;

namespace Deck.Monkey;

/// <summary>
/// A resize of a still screen must show the same screen at the new size: the canvas, fitted to the window,
/// compares alike cell by cell. A frame kept from the old size (shifted, at the old scale, or not redrawn)
/// does not.
/// </summary>
public sealed class ResizeCheck
{
    /// <summary>Above this share of changed canvas cells the picture is not the same screen.</summary>
    public const double MostChanged = 0.3;

    private readonly GameUnderTest _game;

    public ResizeCheck(GameUnderTest game)
    {
        _game = game;
    }

    public string? Resize(int width, int height)
    {
        var before = Settled(2);
        new WindowInput(DisplayOf(), _game).ResizeOnly(width, height, wait: true);
        if (!_game.Running)
        {
            return _game.Ended();
        }

        var after = Settled(5);
        if (before == null || after == null)
        {
            // A screen that moves by itself (particles, a countdown) has nothing still to compare.
            return null;
        }

        var changed = Frame.ChangedShare(before, after);
        if (changed <= MostChanged)
        {
            return null;
        }

        // A screen may have moved on by itself meanwhile (a timer); a kept old frame stays wrong.
        Thread.Sleep(1500);
        var later = Settled(4);
        if (!_game.Running)
        {
            return _game.Ended();
        }

        var size = _game.Size();
        return later != null && Frame.ChangedShare(later, after) < 0.05 && Frame.ChangedShare(before, later) > MostChanged
            ? $"game {_game.Name}: after resizing to {width}x{height} (now {size?.Width}x{size?.Height}) {changed:P0} of the canvas differs from the same screen before"
            : null;
    }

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
