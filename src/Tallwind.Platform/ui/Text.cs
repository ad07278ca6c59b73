namespace Tallwind.Platform;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label in the object's rectangle. Lines break at line feeds and, with word wrap, at spaces to fit
/// the rectangle's width; the broken lines are kept until the text, size or width changes, so a label that
/// stays the same costs no work per frame.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();
    private string value = "";
    private string? wrappedText;
    private float wrappedSize;
    private float wrappedWidth;
    private bool wrappedWrap;
    private IPainter? wrappedBy;

    internal InputField? caretOwner;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Line height in reference units.</summary>
    public float fontSize { get; set; } = 40f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wordWrap { get; set; } = true;

    /// <summary>Distance between line tops as a multiple of the line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>A band of this colour behind the rectangle's width and the lines' height, so it grows with the lines; clear draws none.</summary>
    public ColorRGBA backdropColor { get; set; } = ColorRGBA.clear;

    /// <summary>How far the backdrop reaches past the rectangle's sides and the lines' top and bottom, in reference units.</summary>
    public Vec2 backdropPadding { get; set; }

    /// <summary>How many lines the text was broken into when it was last drawn; 0 before it is drawn.</summary>
    public int lineCount => lines.Count;

    internal override void Draw(UiDrawContext context, in UiDrawItem item)
    {
        var c = drawnColor;
        var caret = caretOwner is { isFocused: true } && ((int)(context.time * 2f) & 1) == 0;
        if (c.a <= 0f || item.nodeScale.x <= 0f || item.nodeScale.y <= 0f || (value.Length == 0 && !caret))
        {
            return;
        }
        // Lines are broken at the canvas size and then scaled, so a label being scaled in is not broken again every frame.
        var basePx = fontSize * context.canvasScale;
        var size = basePx * item.nodeScale.y;
        if (size < 0.5f)
        {
            return;
        }
        var painter = context.painter;
        Wrap(painter, basePx, item.screen.width / item.nodeScale.x);
        var r = item.screen;
        var step = size * lineSpacing;
        var count = Math.Max(lines.Count, 1);
        var total = size + step * (count - 1);
        var top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - total,
            _ => r.y + (r.height - total) * 0.5f,
        };
        if (backdropColor.a > 0f)
        {
            var pad = backdropPadding * context.canvasScale;
            pad = new Vec2(pad.x * item.nodeScale.x, pad.y * item.nodeScale.y);
            var band = new Vec2(r.width + 2f * pad.x, total + 2f * pad.y);
            painter.FillRect(new Vec2(r.x + r.width * 0.5f, top + total * 0.5f), band, 0f, backdropColor);
        }
        var lastEnd = LineStart(r, 0f);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = widths[i] * item.nodeScale.x;
            var x = LineStart(r, w);
            painter.DrawText(lines[i], new Vec2(x, top + step * i), size, c);
            lastEnd = x + w;
        }
        if (caret)
        {
            var y = top + step * (count - 1);
            painter.DrawLine(new Vec2(lastEnd + 1f, y), new Vec2(lastEnd + 1f, y + size), MathF.Max(1f, size * 0.08f), c);
        }
    }

    private float LineStart(Rect r, float width) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - width,
        _ => r.x + (r.width - width) * 0.5f,
    };

    private void Wrap(IPainter painter, float px, float width)
    {
        if (ReferenceEquals(painter, wrappedBy) && px == wrappedSize && width == wrappedWidth && wordWrap == wrappedWrap
            && (ReferenceEquals(value, wrappedText) || value == wrappedText))
        {
            return;
        }
        wrappedBy = painter;
        wrappedSize = px;
        wrappedWidth = width;
        wrappedWrap = wordWrap;
        wrappedText = value;
        lines.Clear();
        widths.Clear();
        if (value.Length == 0)
        {
            return;
        }
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
            {
                end = value.Length;
            }
            var paragraph = value[start..end].TrimEnd('\r');
            if (wordWrap)
            {
                WrapParagraph(painter, paragraph, px, width);
            }
            else
            {
                Add(painter, paragraph, px);
            }
            start = end + 1;
        }
    }

    /// <summary>Greedy breaking at spaces; a word wider than the line is broken between characters.</summary>
    private void WrapParagraph(IPainter painter, string paragraph, float px, float width)
    {
        const float slack = 0.01f;
        if (paragraph.Length == 0 || painter.MeasureText(paragraph, px).x <= width + slack)
        {
            Add(painter, paragraph, px);
            return;
        }
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (painter.MeasureText(candidate, px).x <= width + slack)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
            {
                Add(painter, line, px);
            }
            line = word;
            while (line.Length > 1 && painter.MeasureText(line, px).x > width + slack)
            {
                var fit = 1;
                while (fit < line.Length - 1 && painter.MeasureText(line[..(fit + 1)], px).x <= width + slack)
                {
                    fit++;
                }
                Add(painter, line[..fit], px);
                line = line[fit..];
            }
        }
        Add(painter, line, px);
    }

    private void Add(IPainter painter, string line, float px)
    {
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0f : painter.MeasureText(line, px).x);
    }
}
