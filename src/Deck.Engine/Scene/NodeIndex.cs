namespace Deck.Engine.Scene;

/// <summary>The objects of a world by one of their keys (name or tag), kept up to date as objects join, leave or are renamed.</summary>
internal sealed class NodeIndex
{
    private readonly Dictionary<string, List<SceneNode>> _nodes = new(StringComparer.Ordinal);

    public List<SceneNode>? Get(string key) => _nodes.TryGetValue(key, out var list) ? list : null;

    public void Add(string key, SceneNode node)
    {
        if (!_nodes.TryGetValue(key, out var list))
        {
            list = new List<SceneNode>(1);
            _nodes[key] = list;
        }

        list.Add(node);
    }

    public void Remove(string key, SceneNode node)
    {
        if (_nodes.TryGetValue(key, out var list) && list.Remove(node) && list.Count == 0)
        {
            _nodes.Remove(key);
        }
    }
}
