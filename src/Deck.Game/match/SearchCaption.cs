using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// The random search's line: "searching for an opponent…" until a room is entered, then how many of its
/// two places are taken. The room's own name is the server's business and never shows.
/// </summary>
public sealed class SearchCaption : Behaviour
{
    protected override void OnFrame(float deltaTime)
    {
        if (Node.Get<Label>() is { } label)
        {
            label.Text = Caption(OnlineRooms.Session(World)?.Client.Room?.MemberCount);
        }
    }

    public static string Caption(int? membersInRoom) => membersInRoom switch
    {
        null or 0 => LobbyTexts.Searching,
        1 => LobbyTexts.SearchingOneOfTwo,
        _ => LobbyTexts.FoundTwoOfTwo,
    };
}
