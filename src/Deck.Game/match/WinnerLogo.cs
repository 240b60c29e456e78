using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// Keeps a result logo alive into the next screen: the first logo to become active survives the change
/// of screen (the hub removes it); a later one while it lives is discarded at once.
/// </summary>
public sealed class WinnerLogo : Behaviour
{
    public static WinnerLogo? Instance;

    static WinnerLogo()
    {
        RunWideState.Register(() => Instance = null);
    }

    protected override void OnActivating()
    {
        if (Instance == null)
        {
            World.KeepAcrossScreens(Node);
            Instance = this;
        }
        else if (Instance != this)
        {
            Node.SetActive(false);
            Node.Destroy();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
