/*
 * Turns a world's node tree into a JSON object. Write calls Build, which puts the screen name
 * first, then the registered sections in the order they were added, then the objects, each
 * described by the recursive Describe. The section list is the only state kept between calls, so
 * each dump reads the game afresh.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Automation;

/// <summary>
/// Writes the state of a running game as JSON: the screen, sections the game adds (its profile, its
/// run-wide values) and the tree of objects with their texts, opacity and buttons.
/// </summary>
public sealed class TreeDump
{
    private readonly List<(string Name, Func<JsonNode?> Build)> _sections = new();

    /// <summary>Adds a top-level section; a section whose builder gives null is left out.</summary>
    public void AddSection(string name, Func<JsonNode?> build) => _sections.Add((name, build));

    public JsonObject Build(World world)
    {
        var root = new JsonObject { ["screen"] = world.CurrentScreenName };
        foreach (var (name, build) in _sections)
        {
            // Must give a new node on each dump: a JsonNode has one parent, so one still held by
            // an earlier dump throws when assigned.
            var value = build();
            if (value != null)
            {
                root[name] = value;
            }
        }

        var objects = new JsonArray();
        foreach (var top in world.Roots)
        {
            // The roots themselves are not written; their children form the top level, even under
            // an inactive root.
            foreach (var child in top.Children)
            {
                objects.Add((JsonNode)Describe(child));
            }
        }

        root["objects"] = objects;
        return root;
    }

    public void Write(World world, string path)
    {
        // Made absolute first, so a bare "dump.json" yields the working directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, Build(world).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public static JsonObject Describe(SceneNode node)
    {
        var json = new JsonObject
        {
            ["name"] = node.Name,
            ["tag"] = node.Tag,
            ["active"] = node.ActiveInTree,
        };

        var label = node.Get<Label>();
        if (label != null)
        {
            json["text"] = label.Text;
        }

        var input = node.Get<TextInput>();
        if (input != null)
        {
            // Replaces a label's text when the node has both.
            json["text"] = input.Text;
        }

        var bounds = node.Geometry.Quad.Bounds;
        json["rect"] = new JsonArray(MathF.Round(bounds.X, 1), MathF.Round(bounds.Y, 1), MathF.Round(bounds.Width, 1), MathF.Round(bounds.Height, 1));
        var image = node.Get<Image>();
        // Node alpha 0.5 with image alpha 0.5 gives 0.25; without an image the factor is 1.
        var alpha = node.Geometry.Alpha * (image?.Color.A ?? 1f);
        json["alpha"] = MathF.Round(alpha, 4);
        var button = node.Get<Button>();
        if (button != null)
        {
            json["interactable"] = button.IsInteractableInTree;
            if (button.Operation.Length > 0)
            {
                json["operation"] = button.Operation;
            }
        }

        // A switched-off node is listed, but its subtree is left out.
        if (node.ActiveSelf && node.Children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var child in node.Children)
            {
                children.Add((JsonNode)Describe(child));
            }

            json["children"] = children;
        }

        return json;
    }
}
