using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The player object's own parts: its shared object and a card view slot; no behaviour of its own.</summary>
public sealed class RoomPlayer : Behaviour
{
    public SharedObject? NetView;
    public SceneNode? cardtemp;
}
