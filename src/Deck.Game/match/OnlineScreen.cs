using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "Online" screen.</summary>
public sealed class OnlineScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Online;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
