using Deck.Engine.Scene;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// An object both games of a room know by the same id: the room controller (a fixed id) or a player
/// object (an id the room server granted). Remote calls through it run the handlers registered by name on
/// the receiving game's object of that id.
/// </summary>
public sealed class SharedObject : Behaviour
{
    private readonly Dictionary<string, Action<RemoteCall>> _handlers = new(StringComparer.Ordinal);

    public int Id { get; internal set; }

    /// <summary>True on the game that created the object; false on the copy of another game's object.</summary>
    public bool IsMine { get; internal set; } = true;

    public int OwnerId { get; internal set; }

    internal RoomServiceSession? Session { get; set; }

    public void On(string callName, Action<RemoteCall> handler) => _handlers[callName] = handler;

    /// <summary>Sends a call through this object; false when it cannot go now (no room, no id).</summary>
    public bool Send(string callName, CallTarget target, params CallArgument[] args) =>
        Session != null && Id != 0 && Session.Client.SendCall(Id, callName, target, args);

    internal bool Deliver(RemoteCall call)
    {
        if (!_handlers.TryGetValue(call.Name, out var handler))
        {
            return false;
        }

        handler(call);
        return true;
    }

    protected override void OnDestroyed() => Session?.Forget(this);
}
