using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// Lays its active children out in a grid of equal cells, left to right and then down, as a row of
/// icons or a page of buttons is. With <see cref="constraintCount"/> set, the grid has that
/// many columns; with 0 it fits as many as the width allows. The block of cells sits in the rectangle
/// by <see cref="childAlignment"/>. Children get a <see cref="RectLayout"/> if they have none.
/// </summary>
public sealed class GridLayout : UiElement
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Fixed column count; 0 fits as many columns as the width allows.</summary>
    public int constraintCount;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The columns used at the last layout.</summary>
    public int Columns { get; private set; } = 1;

    protected internal override void Arrange(ref RectF childRect)
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) n++;
        if (n == 0) return;

        float s = PixelScale > 0 ? PixelScale : 1f;
        float width = childRect.Width / s, height = childRect.Height / s;
        int cols = constraintCount > 0
            ? constraintCount
            : System.Math.Max(1, (int)MathF.Floor((width + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
        Columns = cols;
        int usedCols = System.Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = (width - blockW) * childAlignment.Horizontal();
        float y0 = (height - blockH) * childAlignment.Vertical();

        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var rl = go.GetComponent<RectLayout>() ?? go.AddComponent<RectLayout>();
            int col = k % cols, row = k / cols;
            rl.anchorMin = rl.anchorMax = new Vector2(0, 1);
            rl.pivot = new Vector2(0, 1);
            rl.sizeDelta = cellSize;
            rl.anchoredPosition = new Vector2(x0 + col * (cellSize.X + spacing.X), -(y0 + row * (cellSize.Y + spacing.Y)));
            k++;
        }
    }
}
