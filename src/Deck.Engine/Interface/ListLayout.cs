using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>
/// Places the node's active children in rows: one column gives a vertical list, more give a grid.
/// The node's height grows to fit when <see cref="FitHeight"/> is set (scroll view content).
/// </summary>
public sealed class ListLayout : Behaviour, IArranger, ISizesToContent
{
    public int Columns { get; set; } = 1;

    public Vector2 CellSize { get; set; } = new(300, 420);

    public Vector2 Spacing { get; set; } = new(20, 20);

    public float PaddingTop { get; set; } = 20;

    public float PaddingBottom { get; set; } = 20;

    /// <summary>Stretch cells to the node's width in a one-column list.</summary>
    public bool StretchWidth { get; set; }

    public bool FitHeight { get; set; } = true;

    public float ContentHeight { get; private set; }

    /// <summary>
    /// Grows or shrinks the node to fit its rows before its own rectangle is worked out, so the frame that
    /// adds a row already lays the taller list out.
    /// </summary>
    public void FitToContent()
    {
        var columns = Math.Max(1, Columns);
        var count = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                count++;
            }
        }

        SetContentHeight(columns, count);
    }

    public void Arrange(RectF ownRect)
    {
        var columns = Math.Max(1, Columns);
        var cellWidth = StretchWidth && columns == 1 ? ownRect.Width : CellSize.X;
        var rowWidth = columns * cellWidth + (columns - 1) * Spacing.X;
        var left = (ownRect.Width - rowWidth) / 2;
        var index = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            child.Layout.At(left + column * (cellWidth + Spacing.X), PaddingTop + row * (CellSize.Y + Spacing.Y), cellWidth, CellSize.Y);
            index++;
        }

        SetContentHeight(columns, index);
    }

    private void SetContentHeight(int columns, int count)
    {
        var rows = (count + columns - 1) / columns;
        ContentHeight = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitHeight && Node.Layout.AnchorMin.Y == Node.Layout.AnchorMax.Y)
        {
            var top = Node.Layout.OffsetMin.Y;
            Node.Layout.OffsetMax = new Vector2(Node.Layout.OffsetMax.X, top + ContentHeight);
        }
    }
}
