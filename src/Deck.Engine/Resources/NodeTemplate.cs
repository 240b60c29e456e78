using Deck.Engine.Scene;

namespace Deck.Engine.Resources;

/// <summary>
/// A recipe for a tree of scene objects. Every copy made from it is a fresh tree named after the
/// template followed by "(Clone)".
/// </summary>
public sealed class NodeTemplate
{
    private readonly Action<SceneNode> _build;

    public NodeTemplate(string name, Action<SceneNode> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached copy; the caller attaches it.</summary>
    public SceneNode Build()
    {
        var root = new SceneNode(Name + "(Clone)");
        _build(root);
        return root;
    }
}
