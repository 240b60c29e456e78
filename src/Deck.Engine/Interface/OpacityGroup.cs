using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>
/// Opacity and input switches for a whole subtree: <see cref="Alpha"/> multiplies every descendant's
/// opacity, <see cref="Interactable"/> false disables every button below, <see cref="BlocksInput"/>
/// false lets taps pass through everything below as if it were not there.
/// </summary>
public sealed class OpacityGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksInput { get; set; } = true;
}
