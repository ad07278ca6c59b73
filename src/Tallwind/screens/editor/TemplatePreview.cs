/// <summary>
/// A palette cell's picture of a template: one copy of it, kept inactive (so it is neither in the scene's
/// drawing nor in what the tool captures), drawn part by part scaled into the cell.
/// </summary>
public sealed class TemplatePreview
{
    private readonly List<SpriteRenderer> renderers = new();
    private readonly float extent;

    public TemplatePreview(GameObject copy)
    {
        copy.SetActive(false);
        copy.transform.position = Vec3.zero;
        copy.GetComponentsInChildren(renderers, includeInactive: true);
        var reach = 0.5f;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].sprite is not { } sprite)
            {
                continue;
            }
            var m = renderers[i].transform.localToWorld;
            var half = MathF.Max(sprite.size.x * Scale(m.m00, m.m10), sprite.size.y * Scale(m.m01, m.m11)) * 0.5f;
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(m.tx), MathF.Abs(m.ty)) + half);
        }
        extent = reach;
    }

    public void Paint(IPainter painter, Rect cell)
    {
        var k = MathF.Min(cell.width, cell.height) * 0.42f / extent;
        var center = cell.center;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.sprite is not { } sprite)
            {
                continue;
            }
            var m = r.transform.localToWorld;
            var at = new Vec2(center.x + m.tx * k, center.y - m.ty * k);
            var angle = -MathF.Atan2(m.m10, m.m00) * (180f / MathF.PI);
            SpriteDrawing.Draw(painter, sprite, at, new Vec2(Scale(m.m00, m.m10) * k, Scale(m.m01, m.m11) * k), angle, r.color);
        }
    }

    private static float Scale(float a, float b) => MathF.Sqrt(a * a + b * b);
}
