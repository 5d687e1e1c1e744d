using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.Authoring;

/// <summary>Lays its children out in rows of equal cells, left to right, top to bottom, and takes the rows' height.</summary>
internal sealed class ButtonGrid : UINode
{
    private readonly int _columns;
    private readonly float _rowHeight;
    private readonly float _gap;

    public ButtonGrid(string name, int columns, float rowHeight, float gap) : base(name)
    {
        _columns = Math.Max(1, columns);
        _rowHeight = rowHeight;
        _gap = gap;
    }

    /// <summary>The height the grid needs for <paramref name="cells"/> cells.</summary>
    public float HeightFor(int cells)
    {
        int rows = (cells + _columns - 1) / _columns;
        return rows == 0 ? 0 : rows * _rowHeight + (rows - 1) * _gap;
    }

    protected override void OnLayout()
    {
        float cellWidth = (Width - (_columns - 1) * _gap) / _columns;
        int index = 0;
        foreach (var child in Children)
        {
            if (child is not UINode cell || !cell.ActiveSelf) continue;
            int row = index / _columns, column = index % _columns;
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = Vector2.Zero;
            cell.SizeDelta = new Vector2(cellWidth, _rowHeight);
            cell.AnchoredPosition = new Vector2(column * (cellWidth + _gap), row * (_rowHeight + _gap));
            index++;
        }
    }
}
