using System.Globalization;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>Shows the room this game is in and how many of its places are taken, or nothing outside a room.</summary>
public sealed class RoomStatusCaption : Behaviour
{
    protected override void OnFrame(float deltaTime)
    {
        var label = Node.Get<Label>();
        var room = OnlineRooms.Session(World)?.Client.Room;
        if (label == null)
        {
            return;
        }

        label.Text = room == null
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{room.Name}   {room.MemberCount}/{room.MaxPlayers}");
    }
}
