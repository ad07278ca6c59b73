/*
 * Turns the scene into painter calls once per Draw, holding no state of its own between calls.
 * Control runs from Draw, which clears, to DrawWorld, which merges two sorted sequences and hands
 * each item to DrawSprite or DrawParticles. A View built from the camera at the start of DrawWorld
 * is passed down by reference, so one frame's items share the same world-to-pixel mapping. Call
 * DrawWorld directly when something already painted must stay, because it skips the clear.
 */
namespace Tallwind.Platform;

/// <summary>
/// Draws the world as the main camera sees it: its background, then sprites and particle emitters
/// merged by sorting order. Sprites outside the view are skipped, so long courses cost what is visible.
/// </summary>
public static class SceneRenderer
{
    public static void Draw(Engine engine, IPainter painter)
    {
        var camera = engine.Rendering.MainCamera;
        // Without a main camera the frame is still cleared, so the previous picture does not
        // linger.
        if (camera is null)
        {
            painter.Clear(ColorRGBA.black);
            return;
        }
        Draw(engine, camera, painter);
    }

    public static void Draw(Engine engine, Camera camera, IPainter painter)
    {
        // The clear comes before DrawWorld pushes its clip, so the background also fills the rows
        // outside the camera's drawn band.
        painter.Clear(camera.backgroundColor);
        DrawWorld(engine, camera, painter);
    }

    /// <summary>The sprites and particles alone, over whatever is drawn already (the canvases behind the world).</summary>
    public static void DrawWorld(Engine engine, Camera camera, IPainter painter)
    {
        var view = new View(camera, painter.width, painter.height);
        // Used as a divisor in DrawParticles, so it must not be zero; 1 draws every live particle,
        // 3 draws every third.
        var stride = engine.Rendering.particleStride;
        // drawnBottom and drawnTop are fractions of the height measured from the bottom, while
        // clip rows count from the top. With 0.1 and 0.9 on an 800-pixel view, the clip starts at
        // row 80 and is 640 high. The push here and the pop at the end test the same flag, so they
        // stay paired.
        var clipped = camera.drawnBottom > 0f || camera.drawnTop < 1f;
        if (clipped)
        {
            var top = (1f - camera.drawnTop) * painter.height;
            painter.PushClip(new Vec2(0f, top), new Vec2(painter.width, (camera.drawnTop - camera.drawnBottom) * painter.height));
        }
        var sprites = engine.Rendering.SortedSprites();
        var emitters = engine.Rendering.Emitters;
        // Sorting indices leaves the engine's emitter list untouched; up to 64 of them fit on the
        // stack without a heap allocation.
        Span<int> emitterOrder = emitters.Count <= 64 ? stackalloc int[emitters.Count] : new int[emitters.Count];
        SortEmitters(emitters, emitterOrder);
        var nextEmitter = 0;
        for (var i = 0; i < sprites.Length; i++)
        {
            var renderer = sprites[i];
            // The strict comparison puts an emitter after, and so on top of, sprites with its own
            // order. Sprites 0 and 5 with emitters 0 and 3 draw as sprite 0, emitter 0, emitter 3,
            // sprite 5. This relies on SortedSprites being in ascending order.
            while (nextEmitter < emitterOrder.Length && emitters[emitterOrder[nextEmitter]].sortingOrder < renderer.sortingOrder)
            {
                DrawParticles(emitters[emitterOrder[nextEmitter++]], view, painter, stride);
            }
            DrawSprite(renderer, view, painter);
        }
        // Emitters at or above the last sprite's order remain here, as do all of them when there
        // are no sprites.
        while (nextEmitter < emitterOrder.Length)
        {
            DrawParticles(emitters[emitterOrder[nextEmitter++]], view, painter, stride);
        }
        if (clipped)
        {
            painter.PopClip();
        }
    }

    /// <summary>
    /// Insertion sort that fills the index span as it goes. Equal orders keep their list order,
    /// since only strictly greater ones shift: orders 2, 1, 2 give indices 1, 0, 2.
    /// </summary>
    private static void SortEmitters(IReadOnlyList<ParticleEmitter> emitters, Span<int> order)
    {
        for (var i = 0; i < order.Length; i++)
        {
            var j = i - 1;
            while (j >= 0 && emitters[order[j]].sortingOrder > emitters[i].sortingOrder)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = i;
        }
    }

    private static void DrawSprite(SpriteRenderer renderer, in View view, IPainter painter)
    {
        var sprite = renderer.sprite;
        // The bounds come from the sprite's size, not its parts, so a part reaching beyond that
        // size disappears as soon as the size itself leaves the view.
        if (sprite is null || renderer.color.a <= 0f || !view.Sees(renderer.bounds))
        {
            return;
        }
        var m = renderer.transform.localToWorld;
        var parts = sprite.parts;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            // Untinted parts still take the renderer's alpha, so a fading sprite fades as a whole.
            var colour = part.tinted ? part.color * renderer.color : part.color.WithAlpha(part.color.a * renderer.color.a);
            var local = Affine2.TRS(part.offset.x, part.offset.y, part.rotation, part.size.x, part.size.y);
            var world = m * local;
            var center = view.ToScreen(new Vec2(world.tx, world.ty));
            // The part's size is already in the matrix, so each column's length is a drawn side in
            // world units: a first column of (3, 4) is 5 units wide.
            var sx = MathF.Sqrt(world.m00 * world.m00 + world.m10 * world.m10) * view.pixelsPerUnit;
            var sy = MathF.Sqrt(world.m01 * world.m01 + world.m11 * world.m11) * view.pixelsPerUnit;
            // Negated because world y points up and screen y points down.
            var angle = -MathF.Atan2(world.m10, world.m00) * (180f / MathF.PI);
            switch (part.kind)
            {
                case ShapeKind.Rectangle:
                    painter.FillRect(center, new Vec2(sx, sy), angle, colour);
                    break;
                case ShapeKind.RoundedRectangle:
                    painter.FillRoundedRect(center, new Vec2(sx, sy), part.thickness, colour);
                    break;
                case ShapeKind.Circle:
                    painter.FillEllipse(center, new Vec2(sx * 0.5f, sy * 0.5f), angle, colour);
                    break;
                case ShapeKind.Ring:
                    // Thickness is a share of the outer radius: 0.2 on a 100-pixel ring gives
                    // radii 40 and 50.
                    var outer = MathF.Max(sx, sy) * 0.5f;
                    painter.FillRing(center, outer * (1f - Math.Clamp(part.thickness, 0f, 1f)), outer, 0f, 360f, colour);
                    break;
                case ShapeKind.Triangle:
                case ShapeKind.Polygon:
                case ShapeKind.Line:
                    DrawPoints(part, m, view, painter, colour);
                    break;
                case ShapeKind.Texture when part.texture is not null:
                    painter.DrawTexture(part.texture, center, new Vec2(sx, sy), angle, colour);
                    break;
            }
        }
    }

    private static void DrawPoints(ShapePart part, Affine2 m, in View view, IPainter painter, ColorRGBA colour)
    {
        var points = part.points;
        if (points is null || points.Length < 2)
        {
            return;
        }
        // Scale stays 1 because the points carry their own dimensions; the part's size plays no
        // role here.
        var local = Affine2.TRS(part.offset.x, part.offset.y, part.rotation, 1f, 1f);
        var world = m * local;
        Span<Vec2> screen = points.Length <= 32 ? stackalloc Vec2[points.Length] : new Vec2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            screen[i] = view.ToScreen(world.TransformPoint(points[i]));
        }
        if (part.kind == ShapeKind.Line)
        {
            // The root of the determinant averages uneven scaling, so scales 2 and 8 widen a line
            // by 4. The absolute value keeps a mirrored transform, whose determinant is negative,
            // from yielding NaN.
            var width = part.thickness * view.pixelsPerUnit * MathF.Sqrt(MathF.Abs(m.m00 * m.m11 - m.m01 * m.m10));
            for (var i = 1; i < screen.Length; i++)
            {
                painter.DrawLine(screen[i - 1], screen[i], width, colour);
            }
            return;
        }
        painter.FillPolygon(screen, colour);
    }

    private static void DrawParticles(ParticleEmitter emitter, in View view, IPainter painter, int stride)
    {
        if (emitter.aliveCount == 0)
        {
            return;
        }
        var particles = emitter.Particles;
        var alive = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.life <= 0f)
            {
                continue;
            }
            // Counted among the live ones, so a thinned burst keeps its spread rather than its first slots.
            if (alive++ % stride != 0)
            {
                continue;
            }
            var fade = p.remaining;
            // Particles shrink to 40% of their size while their alpha goes to zero: at 0.5
            // remaining, the radius is 70% and the alpha half.
            var radius = p.size * 0.5f * view.pixelsPerUnit * (0.4f + 0.6f * fade);
            var colour = p.color.WithAlpha(p.color.a * fade);
            var center = view.ToScreen(p.position);
            if (emitter.shape == ShapeKind.Rectangle)
            {
                painter.FillRect(center, new Vec2(radius * 2f, radius * 2f), 0f, colour);
            }
            else
            {
                painter.FillEllipse(center, new Vec2(radius, radius), 0f, colour);
            }
        }
    }

    /// <summary>World to game-view pixels for one frame of one camera.</summary>
    private readonly struct View
    {
        private readonly float left;
        private readonly float top;
        private readonly float drawnTop;
        private readonly float halfWidth;
        private readonly float halfHeight;

        /// <summary>
        /// The orthographic size is half the view's height in world units; size 5 on 1600 by 800
        /// pixels gives a half width of 10 and 80 pixels per unit. Size and height are both
        /// divisors, so neither may be zero.
        /// </summary>
        public View(Camera camera, int width, int height)
        {
            var p = camera.transform.position;
            var shift = camera.drawOffset;
            p = new Vec3(p.x + shift.x, p.y + shift.y, p.z);
            halfHeight = camera.orthographicSize;
            halfWidth = halfHeight * width / height;
            left = p.x - halfWidth;
            top = p.y + halfHeight;
            // Raised so the view's bottom edge sits on the camera's lowest drawn row; its top may rise past the game view.
            drawnTop = top - camera.drawnBottom * 2f * halfHeight;
            pixelsPerUnit = height / (2f * halfHeight);
        }

        public float pixelsPerUnit { get; }

        public Vec2 ToScreen(Vec2 world) => new((world.x - left) * pixelsPerUnit, (drawnTop - world.y) * pixelsPerUnit);

        /// <summary>
        /// Overlap test on axis-aligned boxes, with touching edges counted as seen. It uses the
        /// unraised top, so sprites in the strip pushed above the screen still pass.
        /// </summary>
        public bool Sees(Bounds b) =>
            b.center.x + b.extents.x >= left && b.center.x - b.extents.x <= left + 2f * halfWidth &&
            b.center.y + b.extents.y >= top - 2f * halfHeight && b.center.y - b.extents.y <= top;
    }
}
