namespace Deck.Engine.Hosting;

/// <summary>
/// The window's size on a given screen: the size asked for, or, where that would not fit above a task bar
/// and below a title bar, the largest of the same shape that does.
/// </summary>
public static class WindowFit
{
    /// <summary>Screen height left for a task bar, a title bar and a little air.</summary>
    public const int ScreenMargin = 90;

    public static (int Width, int Height) Size(int width, int height, int screenHeight)
    {
        var room = screenHeight - ScreenMargin;
        if (screenHeight <= 0 || height <= room || room <= 0)
        {
            return (width, height);
        }

        return ((int)MathF.Round(width * (float)room / height), room);
    }
}
