using System.Reflection;
using System.Text.Json.Nodes;
using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>
/// The run-wide values that travel between screens, as JSON. The profile's own are listed by bare name
/// (<c>justWon</c>), every other class's under its class name (<c>OfflineCompare.tempA</c>); a class that
/// does not exist yet is left out.
/// </summary>
public static class RunDump
{
    private static readonly string[] ProfileValues = { "justWon", "justLost", "withFriend", "selectedCategory", "selectedType" };

    private static readonly (string Type, string[] Fields)[] OtherValues =
    {
        ("Deck.Game.Screens.CategoryViewer", new[] { "show", "SelectedCategory" }),
        ("Deck.Game.Match.HandSelectorHandler", new[] { "handCards", "tempHandCards", "AIHandCards", "enemyHandCards" }),
        ("Deck.Game.Match.OfflineCompare", new[] { "tempA", "tempB", "checkLower", "HumanTurn", "canSelect" }),
        ("Deck.Game.Match.OnlineCompare", new[] { "tempA", "tempB", "checkLower", "HumanTurn", "canSelect" }),
        ("Deck.Game.Cards.CardDisplay", new[] { "selected", "selectedOption" }),
        ("Deck.Game.Economy.StarHandler", new[] { "starTemp" }),
    };

    public static JsonNode Describe()
    {
        var json = new JsonObject();
        foreach (var name in ProfileValues)
        {
            json[name] = ProfileDump.ToJson(typeof(GlobalControl).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null));
        }

        foreach (var (typeName, fields) in OtherValues)
        {
            var type = typeof(RunDump).Assembly.GetType(typeName);
            if (type == null)
            {
                continue;
            }

            var shortName = type.Name;
            foreach (var field in fields)
            {
                var info = type.GetField(field, BindingFlags.Public | BindingFlags.Static);
                if (info != null)
                {
                    json[shortName == "HandSelectorHandler" ? field : $"{shortName}.{field}"] = ProfileDump.ToJson(info.GetValue(null));
                }
            }
        }

        return json;
    }
}
