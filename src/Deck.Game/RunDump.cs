using System.Text.Json.Nodes;

namespace Deck.Game;

/// <summary>
/// The run-wide values of a world's session as JSON, under the keys scripts and older dumps know: the
/// match hand-over by bare name (<c>justWon</c>), the rest under the class that used to keep them
/// (<c>CategoryViewer.show</c>, <c>OfflineCompare.tempA</c>).
/// </summary>
public static class RunDump
{
    public static JsonNode Describe(GameSession session)
    {
        var json = new JsonObject();
        foreach (var (key, value) in session.RunValues())
        {
            json[key] = ProfileDump.ToJson(value);
        }

        return json;
    }
}
