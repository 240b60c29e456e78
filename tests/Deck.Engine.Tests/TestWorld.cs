/*
 * Builds worlds for engine tests, with time moved on by the test itself. Create only registers the
 * screens; WithScreen also loads the first one and runs a single step, and Frames then advances by
 * equal steps. Recorder sits on a node and writes its lifecycle calls into a list that several
 * recorders can share, which shows their order relative to each other.
 */
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

/// <summary>A world with two screens, stepped by hand at 60 frames a second.</summary>
internal static class TestWorld
{
    public const float Step = 1f / 60f;

    public static World Create(params ScreenDefinition[] screens)
    {
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        foreach (var screen in screens)
        {
            world.AddScreen(screen);
        }

        return world;
    }

    public static World WithScreen(Action<SceneNode, World> build)
    {
        // The empty Second screen gives a test somewhere to go when it checks what survives
        // leaving the first.
        var world = Create(new DelegateScreen("First", build), new DelegateScreen("Second", (_, _) => { }));
        world.LoadScreen(0);
        world.Step(Step);
        return world;
    }

    public static void Frames(this World world, int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.Step(Step);
        }
    }
}

/// <summary>Records the order of its lifecycle steps into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    public Recorder(string id, List<string> log)
    {
        Id = id;
        Log = log;
    }

    public string Id { get; }

    public List<string> Log { get; }

    public int Frames { get; private set; }

    protected override void OnActivating() => Log.Add(Id + ".activating");

    protected override void OnEnabled() => Log.Add(Id + ".enabled");

    protected override void OnStart() => Log.Add(Id + ".start");

    protected override void OnFrame(float deltaTime) => Frames++;

    protected override void OnDisabled() => Log.Add(Id + ".disabled");

    protected override void OnDestroyed() => Log.Add(Id + ".destroyed");
}
