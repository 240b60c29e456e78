using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// On the copy of the other game's player object, switches off the per-frame work of the match, so that it
/// runs on this game's own player object only; the copy still takes the other game's remote calls.
/// </summary>
public sealed class PlayerSetup : Behaviour
{
    public SharedObject? NetView;
    public Behaviour[] componentsToDisable = [];

    protected override void OnStart()
    {
        NetView ??= Node.Get<SharedObject>();
        if (NetView is { IsMine: false })
        {
            foreach (var component in componentsToDisable)
            {
                component.Enabled = false;
            }
        }
    }
}
