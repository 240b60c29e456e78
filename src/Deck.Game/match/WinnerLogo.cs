using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// Keeps a result logo alive into the next screen: the first logo to become active survives the change
/// of screen (the hub removes it); a later one while it lives is discarded at once.
/// </summary>
public sealed class WinnerLogo : Behaviour
{
    protected override void OnActivating()
    {
        var session = GameSession.Of(World);
        if (session.Match.KeptResultLogo == null)
        {
            World.KeepAcrossScreens(Node);
            session.Match.KeptResultLogo = this;
        }
        else if (session.Match.KeptResultLogo != this)
        {
            Node.SetActive(false);
            Node.Destroy();
        }
    }

    protected override void OnDestroyed()
    {
        var session = Node.World?.Services.Find<GameSession>();
        if (session?.Match.KeptResultLogo == this)
        {
            session.Match.KeptResultLogo = null;
        }
    }
}
