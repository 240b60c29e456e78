/*
 * Turns profile fields into JSON by reflection; RunDump shares ToJson for the session's values.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>The profile as JSON: every instance field under its declared name, lists as arrays of their text forms.</summary>
public static class ProfileDump
{
    public static JsonObject Describe(GlobalControl profile)
    {
        var json = new JsonObject();
        // Only public fields are read, so properties are left out and renaming a field renames its
        // key.
        foreach (var field in typeof(GlobalControl).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            json[field.Name] = ToJson(field.GetValue(profile));
        }

        return json;
    }

    /// <summary>
    /// Strings must match before IEnumerable, or text would become an array of characters; unlisted
    /// types such as long become text.
    /// </summary>
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        float f => f,
        double d => d,
        CardEntry entry => entry.Text,
        Card card => CardNames.ListingName(card),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(ToJson).ToArray()),
        _ => value.ToString(),
    };
}
