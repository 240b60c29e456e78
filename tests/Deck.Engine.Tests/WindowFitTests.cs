using Deck.Engine.Hosting;

namespace Deck.Engine.Tests;

public class WindowFitTests
{
    [Theory]
    [InlineData(420, 910, 1080, 420, 910)] // the default window on a 1080-pixel screen with its task bar
    [InlineData(420, 910, 0, 420, 910)] // no screen known: as asked
    [InlineData(420, 910, 768, 313, 678)] // a small laptop: the same shape, shrunk
    [InlineData(1080, 2340, 1440, 623, 1350)]
    public void Window_keeps_its_shape_and_fits_above_the_task_bar(int width, int height, int screen, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Size(width, height, screen));
    }
}
