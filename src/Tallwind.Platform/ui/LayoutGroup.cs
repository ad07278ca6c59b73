namespace Tallwind.Platform;

/// <summary>
/// Places the active children in rows from the top: one column makes a list, more make a grid. Inactive
/// children (pooled rows) take no place. With <see cref="fitHeight"/> the rectangle grows to hold every
/// row, which is what a scroll list's content needs. Applied by the UI system before input and drawing.
/// </summary>
public sealed class LayoutGroup : Component
{
    public int columns { get; set; } = 1;

    /// <summary>Size of each cell; a width of 0 or less shares the available width between the columns.</summary>
    public Vec2 cellSize { get; set; } = new(0f, 100f);

    public Vec2 spacing { get; set; }
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }

    /// <summary>Centres the columns in the available width; otherwise they start at the left padding.</summary>
    public bool centerHorizontally { get; set; } = true;

    public bool fitHeight { get; set; }

    protected override void OnEnable() => engine.Ui.Add(this);

    protected override void OnDisable() => engine.Ui.Remove(this);

    internal void Apply()
    {
        var rt = RectTransform.Of(gameObject);
        var local = UiLayout.Resolve(gameObject).local;
        var cols = Math.Max(1, columns);
        var available = local.width - paddingLeft - paddingRight;
        var cellW = cellSize.x > 0f ? cellSize.x : MathF.Max(0f, (available - spacing.x * (cols - 1)) / cols);
        var cellH = cellSize.y;
        var gridW = cols * cellW + (cols - 1) * spacing.x;
        var x0 = paddingLeft + (centerHorizontally ? (available - gridW) * 0.5f : 0f);
        var placed = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf)
            {
                continue;
            }
            var col = placed % cols;
            var row = placed / cols;
            placed++;
            var c = RectTransform.Of(child);
            c.anchorMin = new Vec2(0f, 1f);
            c.anchorMax = new Vec2(0f, 1f);
            c.pivot = new Vec2(0.5f, 0.5f);
            c.sizeDelta = new Vec2(cellW, cellH);
            c.anchoredPosition = new Vec2(x0 + col * (cellW + spacing.x) + cellW * 0.5f, -(paddingTop + row * (cellH + spacing.y) + cellH * 0.5f));
        }
        if (fitHeight)
        {
            var rows = (placed + cols - 1) / cols;
            var needed = paddingTop + paddingBottom + rows * cellH + Math.Max(0, rows - 1) * spacing.y;
            // The height is the anchors' span plus sizeDelta, so only sizeDelta changes.
            var span = local.height - rt.sizeDelta.y;
            rt.sizeDelta = new Vec2(rt.sizeDelta.x, needed - span);
        }
    }
}
