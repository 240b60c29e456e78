using Deck.Engine.Hosting;
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Game.Tests.Presentation;

/// <summary>
/// A world with one empty screen and none of the game, for behaviours that need only the frame loop and
/// the platform's services (screen metrics, random numbers).
/// </summary>
internal sealed class BareWorld
{
    public const float Step = 1f / 60f;

    public BareWorld(IRandomSource? random = null, params string[] screens)
    {
        World = new World(new Services(new ResourceStore(Path.GetTempPath())) { Random = random ?? new SeededRandom(7) });
        foreach (var name in screens.Length == 0 ? ["First"] : screens)
        {
            World.AddScreen(new EmptyScreen(name));
        }

        World.LoadScreen(0);
        World.Step(Step);
    }

    public World World { get; }

    public ScreenMetrics Screen => World.Services.Screen;

    public SceneNode Node(string name) => World.CreateNode(name);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    private sealed class EmptyScreen(string name) : ScreenDefinition
    {
        public override string Name => name;

        public override void Build(SceneNode root, World world)
        {
        }
    }
}
