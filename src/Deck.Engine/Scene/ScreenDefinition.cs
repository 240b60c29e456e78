namespace Deck.Engine.Scene;

/// <summary>One screen of the build list: a name and the code that builds its objects.</summary>
public abstract class ScreenDefinition
{
    public abstract string Name { get; }

    /// <summary>Builds the screen's objects under <paramref name="root"/>; they become active together afterwards.</summary>
    public abstract void Build(SceneNode root, World world);
}

/// <summary>A screen built by a delegate, for tests and small screens.</summary>
public sealed class DelegateScreen : ScreenDefinition
{
    private readonly Action<SceneNode, World> _build;

    public DelegateScreen(string name, Action<SceneNode, World> build)
    {
        Name = name;
        _build = build;
    }

    public override string Name { get; }

    public override void Build(SceneNode root, World world) => _build(root, world);
}
