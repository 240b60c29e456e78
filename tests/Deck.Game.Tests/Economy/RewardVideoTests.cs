/*
 * Drives the reward video service in a bare world, without a game or a screen. `Service` wires its
 * two events into a list of strings, and `Seconds` steps the world so that loading and playing
 * advance. A placement has to be cached, and its load time has to pass, before `Show` accepts it;
 * the list then tells whether and when a reward was paid.
 */
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Economy;

namespace Deck.Game.Tests.Economy;

public class RewardVideoTests
{
    /// <summary>
    /// The defaults always fill, load in half a second and play for six, and the random source has
    /// a fixed seed so that runs repeat. The returned list keeps growing as the world is stepped.
    /// </summary>
    private static (World World, RewardVideoService Videos, List<string> Events) Service(float fillRate = 1f, float load = 0.5f, float length = 6f)
    {
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        var videos = new RewardVideoService(world, new VideoSettings { FillRate = fillRate, LoadTime = load, Length = length }, new Random(3));
        var events = new List<string>();
        videos.VideoCached += p => events.Add("cached " + p);
        videos.VideoWatched += (p, amount) => events.Add($"watched {p} {amount}");
        return (world, videos, events);
    }

    /// <summary>
    /// Steps at 60 frames a second, rounding to whole frames: 0.4 seconds becomes 24 steps and 0.2
    /// becomes 12.
    /// </summary>
    private static void Seconds(World world, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void ACachedVideoIsReportedAfterItsLoadAndWatchedToTheEndPaysOnce()
    {
        var (world, videos, events) = Service();
        Assert.False(videos.Show("Store"));
        videos.Cache("Store");
        // The checks bracket the load time of 0.5 seconds: nothing at 0.4, the event by 0.6.
        Seconds(world, 0.4f);
        Assert.Empty(events);
        Seconds(world, 0.2f);
        Assert.Equal(new[] { "cached Store" }, events);

        Assert.True(videos.Show("Store"));
        Assert.NotNull(world.Find(RewardVideoService.OverlayName));
        Assert.False(videos.Show("Store"));
        // At 5.9 of 6 seconds nothing is paid yet; the next 0.2 seconds cross the end.
        Seconds(world, 5.9f);
        Assert.Single(events);
        Seconds(world, 0.2f);
        Assert.Equal(new[] { "cached Store", "watched Store 5" }, events);
        world.Step(1f / 60f);
        Assert.Null(world.Find(RewardVideoService.OverlayName));
        // Showing a video uses it up, so the placement has to be cached again.
        Assert.False(videos.IsCached("Store"));
    }

    [Fact]
    public void ClosingEarlyGivesNothingAndPlacementsAreKeptApart()
    {
        var (world, videos, events) = Service();
        videos.Cache("Store");
        Seconds(world, 1);
        Assert.False(videos.Show("CategorySelection"));
        Assert.True(videos.Show("Store"));
        Seconds(world, 3);
        videos.Close();
        // Ten more seconds outlast the whole video, so a reward still running after the close
        // would appear in the list.
        Seconds(world, 10);
        Assert.Equal(new[] { "cached Store" }, events);
        Assert.False(videos.IsShowing);
    }

    [Fact]
    public void WithNoFillNoVideoIsEverCached()
    {
        var (world, videos, events) = Service(fillRate: 0);
        for (var i = 0; i < 20; i++)
        {
            videos.Cache("Store");
            // Each try waits twice the load time, so an empty list is not just a slow load.
            Seconds(world, 1);
        }

        Assert.Empty(events);
        Assert.False(videos.Show("Store"));
    }
}
