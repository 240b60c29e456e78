using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>
/// Reacts to a tap on its node (or on any tap-catching descendant). Bound to a named operation, written
/// "Class.operation", that scripts and dumps use to find it.
/// </summary>
public sealed class Button : Behaviour, IPressable
{
    private readonly List<Action> _handlers = new();
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The operation the button is bound to, as "Class.operation", or empty.</summary>
    public string Operation { get; private set; } = "";

    /// <summary>The image that shows the pressed and disabled looks; the node's own image by default.</summary>
    public Image? TargetImage { get; set; }

    /// <summary>Raised after a tap, after the bound handlers.</summary>
    public event Action? Clicked;

    public int ClickCount { get; private set; }

    /// <summary>Binds the tap to an operation; several bindings run in the order they were made.</summary>
    public Button Bind(string operation, Action handler)
    {
        if (Operation.Length == 0)
        {
            Operation = operation;
        }

        _handlers.Add(handler);
        return this;
    }

    public Button OnClick(Action handler)
    {
        _handlers.Add(handler);
        return this;
    }

    public void ClearBindings()
    {
        _handlers.Clear();
        Operation = "";
    }

    /// <summary>True when the button and every opacity group above it accept input.</summary>
    public bool IsInteractableInTree
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var node = Node; node != null; node = node.Parent)
            {
                var group = node.Get<OpacityGroup>();
                if (group != null && group.Enabled && !group.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void Press()
    {
        if (!IsInteractableInTree)
        {
            return;
        }

        ClickCount++;
        foreach (var handler in _handlers.ToArray())
        {
            handler();
        }

        Clicked?.Invoke();
    }

    void IPressable.PointerDown() => _pressed = true;

    void IPressable.PointerCancelled() => _pressed = false;

    void IPressable.PointerUp(bool inside)
    {
        _pressed = false;
        if (inside)
        {
            Press();
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        var image = TargetImage ?? Node.Get<Image>();
        if (image != null)
        {
            image.StateTint = !IsInteractableInTree ? new Rgba(0.75f, 0.75f, 0.75f, 0.75f)
                : _pressed ? new Rgba(0.82f, 0.82f, 0.82f) : Rgba.White;
        }
    }
}
