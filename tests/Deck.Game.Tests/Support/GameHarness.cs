using Deck.Engine.Automation;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game.Tests.Support;

/// <summary>
/// The whole game in a test, without a window: a temporary data folder, a fixture card library, a
/// replaceable random source and clock, and taps that go through the real hit testing.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private GameHarness(World world, string dataFolder)
    {
        World = world;
        DataFolder = dataFolder;
    }

    public World World { get; }

    public string DataFolder { get; }

    public Services Services => World.Services;

    /// <summary>What the run remembers between screens: the world's session.</summary>
    public GameSession Session => GameSession.Of(World);

    public GlobalControl? Profile => Session.Profile;

    /// <summary>The path of the run's save file.</summary>
    public string SavePath => Path.Combine(DataFolder, SaveSystem.FileName);

    /// <summary>The record the save file holds now, read without touching the file; null when there is none.</summary>
    public PlayerData? Saved() => DeckExecutable.ReadSaveOrNull(DataFolder);

    public string Screen => World.CurrentScreenName;

    /// <summary>
    /// Starts the game on its opening screen (or another screen of the build list) and runs its first frame.
    /// <paramref name="strict"/> lets an exception of the game's code fail the test; without it the game takes it
    /// the way it does for a player (logged, then back to the hub).
    /// </summary>
    public static GameHarness Start(
        CardLibrary? library = null,
        GameSettings? settings = null,
        IRandomSource? random = null,
        IWallClock? clock = null,
        string? screen = null,
        string? dataFolder = null,
        bool strict = true)
    {
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var services = new Services(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "data")))
        {
            DataFolder = folder,
            Random = random ?? new SeededRandom(1234),
            WallClock = clock ?? new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0)),
            Log = new GameLog(echoToConsole: false),
        };
        var world = new World(services);

        // A fault fails the test where it was thrown; a test of the way back after a fault turns this off.
        world.Faults.Strict = strict;
        DeckGame.Install(world, settings ?? new GameSettings(), library ?? FixtureCards.Standard());
        var harness = new GameHarness(world, folder);
        world.LoadScreen(0);
        world.Step(Step);
        if (screen != null && screen != world.CurrentScreenName)
        {
            world.LoadScreen(screen);
            world.Step(Step);
        }

        return harness;
    }

    public IReadOnlyList<string> LogLines => ((GameLog)Services.Log).Recent;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 3600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            World.Step(Step);
        }

        if (!condition())
        {
            throw new Xunit.Sdk.XunitException($"not reached within {maxFrames} frames: {what ?? "condition"} (screen {Screen})");
        }
    }

    public void RunUntilScreen(string name, int maxFrames = 3600) =>
        RunUntil(() => World.CurrentScreenName == name && !World.IsLoadPending, maxFrames, "screen " + name);

    public SceneNode? Find(string name) => World.Find(name);

    public SceneNode Require(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}' on {Screen}");

    /// <summary>Taps the centre of the named object as a finger would, then runs one frame.</summary>
    public void Tap(string name) => Tap(Require(name));

    public void Tap(SceneNode node)
    {
        World.Input.TapAt(node);
        World.Step(Step);
    }

    /// <summary>Taps the active control bound to an operation ("Class.operation").</summary>
    public void Press(string operation)
    {
        var button = World.FindAll<Button>().FirstOrDefault(b => b.Operation == operation)
            ?? throw new Xunit.Sdk.XunitException($"no active control bound to {operation} on {Screen}");
        Tap(button.Node);
    }

    public System.Text.Json.Nodes.JsonObject Dump()
    {
        var dump = new TreeDump();
        DeckGame.AddDumpSections(dump, World);
        return dump.Build(World);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
