using System.Numerics;

namespace Deck.Engine.Interface;

/// <summary>Something that can be the top-most thing under a tap.</summary>
public interface ITapTarget
{
    bool CatchesTaps { get; }
}

/// <summary>Something that reacts to a press and release on itself (buttons, text fields).</summary>
public interface IPressable
{
    void PointerDown();

    void PointerUp(bool inside);

    void PointerCancelled();
}

/// <summary>Something that follows a drag that started on it or below it (scroll views, lists).</summary>
public interface IDragHandler
{
    void DragStarted();

    void Dragged(Vector2 delta, float deltaTime);

    void DragEnded();
}
