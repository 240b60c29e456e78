using Deck.Engine.Audio;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The networked player object "NetworkTemplates/Player": the match classes on a shared object.</summary>
public static class PlayerTemplate
{
    public const string Path = RoomControl.PlayerTemplate;

    public static void Install(World world)
    {
        var resources = world.Resources;
        resources.RegisterTemplate(Path, new NodeTemplate("Player", node => Build(node, resources)));
    }

    private static void Build(SceneNode node, ResourceStore resources)
    {
        node.Layout.At(0, 0, 0, 0);
        var shared = node.Add(new SharedObject());
        // First, so that on the copy the match classes are off before their own start-up steps.
        var setup = node.Add(new PlayerSetup { NetView = shared });
        node.Add(new RoomPlayer { NetView = shared });
        var flip = node.Add(new SoundSource { Clip = resources.Sound("Sounds/CardFlip") });
        var generator = node.Add(new OnlineCardGenerator { NetView = shared, CardFlip = flip });
        var compare = node.Add(new OnlineCompare { NetView = shared, CardFlip = flip, particlePrefab = resources.Template(OnlineScreen.TurnMarkerPath) });
        setup.componentsToDisable = [generator, compare];
    }
}
