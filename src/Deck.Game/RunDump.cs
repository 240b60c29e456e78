using System.Reflection;
using System.Text.Json.Nodes;

namespace Deck.Game;

/// <summary>
/// The run-wide values of a world's session as JSON, under the keys scripts and older dumps know: the
/// match hand-over by bare name (<c>justWon</c>), the rest under the class that used to keep them
/// (<c>CategoryViewer.show</c>).
/// </summary>
public static class RunDump
{
    // Match values that still live in static fields of their classes; each leaves this list once the match
    // keeps it in the session (the session then lists it itself).
    private static readonly (string Type, string[] Fields)[] StaticMatchValues =
    {
        ("Deck.Game.Match.OfflineCompare", new[] { "tempA", "tempB", "checkLower", "HumanTurn", "canSelect" }),
        ("Deck.Game.Match.OnlineCompare", new[] { "tempA", "tempB", "checkLower", "HumanTurn", "canSelect" }),
        ("Deck.Game.Cards.CardDisplay", new[] { "selected", "selectedOption" }),
    };

    public static JsonNode Describe(GameSession session)
    {
        var json = new JsonObject();
        foreach (var (key, value) in session.RunValues())
        {
            if (key == "StarHandler.starTemp")
            {
                AddStaticMatchValues(json);
            }

            json[key] = ProfileDump.ToJson(value);
        }

        return json;
    }

    private static void AddStaticMatchValues(JsonObject json)
    {
        foreach (var (typeName, fields) in StaticMatchValues)
        {
            var type = typeof(RunDump).Assembly.GetType(typeName);
            if (type == null)
            {
                continue;
            }

            foreach (var field in fields)
            {
                var key = $"{type.Name}.{field}";
                if (!json.ContainsKey(key) && type.GetField(field, BindingFlags.Public | BindingFlags.Static) is { } info)
                {
                    json[key] = ProfileDump.ToJson(info.GetValue(null));
                }
            }
        }
    }
}
