using System.Numerics;

namespace Quillmere.Engine;

public enum GridArrangement { Horizontal, Vertical }
public enum GridSort { None, Alphabetic, Custom }

/// <summary>
/// Places its active children in cells of <see cref="CellWidth"/> × <see cref="CellHeight"/>, filling rows
/// (or columns) of at most <see cref="MaxPerLine"/>, from the top-left; on <see cref="Reposition"/> or each
/// layout pass while <see cref="RepositionNow"/> is set.
/// </summary>
public class Grid : Behaviour, ILayoutGroup
{
    public GridArrangement Arrangement { get; set; }
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    /// <summary>Cells per row (horizontal) or column (vertical); 0: one line.</summary>
    public int MaxPerLine { get; set; }
    public GridSort Sorting { get; set; }
    public Comparison<Transform>? Comparer { get; set; }
    public bool HideInactive { get; set; } = true;
    /// <summary>Lay out on the next layout pass.</summary>
    public bool RepositionNow { get; set; } = true;
    public event Action? Repositioned;

    public void DoLayout()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        foreach (var c in Transform.Children)
            if (!HideInactive || c.SceneObject.ActiveSelf) list.Add(c);
        if (Sorting == GridSort.Alphabetic) list.Sort((a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        else if (Sorting == GridSort.Custom && Comparer != null) list.Sort(Comparer);
        return list;
    }

    /// <summary>Places the children now: cell (column, row) goes to (column × width, −row × height).</summary>
    public void Reposition()
    {
        var list = GetChildList();
        int x = 0, y = 0;
        foreach (var t in list)
        {
            var z = t.LocalPosition.Z;
            t.LocalPosition = Arrangement == GridArrangement.Horizontal
                ? new Vector3(CellWidth * x, -CellHeight * y, z)
                : new Vector3(CellWidth * y, -CellHeight * x, z);
            if (++x >= MaxPerLine && MaxPerLine > 0) { x = 0; y++; }
        }
        Repositioned?.Invoke();
    }
}

/// <summary>
/// Rows of <see cref="Columns"/> children, each column as wide as its widest child and each row as tall as
/// its tallest, with padding between, from the top-left (children's widgets give the sizes).
/// </summary>
public class Table : Behaviour, ILayoutGroup
{
    public int Columns { get; set; } = 1;
    public Vector2 Padding { get; set; }
    public bool HideInactive { get; set; } = true;
    public bool RepositionNow { get; set; } = true;

    public void DoLayout()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        var list = new List<Transform>();
        foreach (var c in Transform.Children) if (!HideInactive || c.SceneObject.ActiveSelf) list.Add(c);
        var cols = Math.Max(1, Columns);
        var rows = (list.Count + cols - 1) / cols;
        var colW = new float[cols]; var rowH = new float[rows];
        RectF Rect(Transform t) => t.SceneObject.GetComponent<Widget>()?.LocalRect ?? default;
        for (var i = 0; i < list.Count; i++)
        {
            var r = Rect(list[i]);
            colW[i % cols] = MathF.Max(colW[i % cols], r.Width);
            rowH[i / cols] = MathF.Max(rowH[i / cols], r.Height);
        }
        var y = 0f;
        for (var row = 0; row < rows; row++)
        {
            var x = 0f;
            for (var col = 0; col < cols && row * cols + col < list.Count; col++)
            {
                var t = list[row * cols + col];
                var r = Rect(t);
                // Top-left of the cell, corrected by where the widget's pivot sits in its rectangle.
                t.LocalPosition = new Vector3(x + Padding.X - r.X, y - Padding.Y - r.Bottom, t.LocalPosition.Z);
                x += colW[col] + 2 * Padding.X;
            }
            y -= rowH[row] + 2 * Padding.Y;
        }
    }
}
