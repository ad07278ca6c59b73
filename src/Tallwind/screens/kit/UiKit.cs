/// <summary>Builds the UI pieces the screens are made of. Positions and sizes are canvas reference units, y up.</summary>
internal static class UiKit
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(Engine engine, GameObject parent, string name, Vec2 anchor, Vec2 pivot, Vec2 position, Vec2 size)
    {
        var go = engine.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Set(anchor, anchor, pivot, position, size);
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(Engine engine, GameObject parent, string name)
    {
        var go = engine.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Set(Vec2.zero, Vec2.one, Center, Vec2.zero, Vec2.zero);
    }

    public static Image Panel(GameObject go, ColorRGBA color, ImageShape shape = ImageShape.RoundedRectangle, float roundness = 0.35f, bool blocksTaps = false) =>
        go.AddComponent(new Image { color = color, shape = shape, cornerRoundness = roundness, raycastTarget = blocksTaps });

    /// <summary>A dimmed layer over the whole parent that takes every tap, so the screen under it cannot be used.</summary>
    public static GameObject Backdrop(Engine engine, GameObject parent, string name)
    {
        var go = Fill(engine, parent, name).gameObject;
        Panel(go, ScreensPalette.Backdrop, ImageShape.Rectangle, blocksTaps: true);
        return go;
    }

    /// <summary>A rounded card in the middle of its parent, the body of a dialogue.</summary>
    public static RectTransform Card(Engine engine, GameObject parent, Vec2 size, ColorRGBA color, float roundness)
    {
        var card = Rect(engine, parent, "Card", Center, Center, Vec2.zero, size);
        Panel(card.gameObject, color, roundness: roundness);
        return card;
    }

    public static Image Picture(Engine engine, GameObject parent, string name, Sprite sprite, Vec2 position, Vec2 size, ColorRGBA? tint = null)
    {
        var rect = Rect(engine, parent, name, Center, Center, position, size);
        return rect.gameObject.AddComponent(new Image { sprite = sprite, color = tint ?? ColorRGBA.white, preserveAspect = true });
    }

    public static Text Label(GameObject go, string text, float fontSize, ColorRGBA color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        go.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = alignment });

    public static Text Label(Engine engine, GameObject parent, string name, string text, float fontSize, ColorRGBA color, Vec2 anchor, Vec2 position, Vec2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Rect(engine, parent, name, anchor, Center, position, size);
        return Label(rect.gameObject, text, fontSize, color, alignment);
    }

    /// <summary>A button drawn as a coloured shape; the handler is bound to its tap.</summary>
    public static Button Button(RectTransform rect, ColorRGBA color, Action onClick, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var go = rect.gameObject;
        var face = Panel(go, color, shape, 0.45f, blocksTaps: true);
        var button = go.AddComponent(new Button { targetGraphic = face });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A wide button with a short text label and an optional icon at its left.</summary>
    public static Button TextButton(Engine engine, GameObject parent, string name, string label, ColorRGBA color, Vec2 anchor, Vec2 position, Vec2 size, Action onClick, Sprite? icon = null, float fontSize = 60f)
    {
        var rect = Rect(engine, parent, name, anchor, Center, position, size);
        var button = Button(rect, color, onClick);
        var textRect = Fill(engine, rect.gameObject, "Label");
        if (icon is not null)
        {
            Picture(engine, rect.gameObject, "Icon", icon, new Vec2(-size.x * 0.5f + size.y * 0.5f, 0f), new Vec2(size.y * 0.5f, size.y * 0.5f), ScreensPalette.Ink);
            textRect.offsetMin = new Vec2(size.y * 0.6f, 0f);
        }
        Label(textRect.gameObject, label, fontSize, ScreensPalette.Ink);
        return button;
    }

    /// <summary>A round button carrying an icon.</summary>
    public static Button RoundButton(Engine engine, GameObject parent, string name, Sprite icon, ColorRGBA color, Vec2 anchor, Vec2 position, float diameter, Action onClick)
    {
        var rect = Rect(engine, parent, name, anchor, Center, position, new Vec2(diameter, diameter));
        var button = Button(rect, color, onClick, ImageShape.Circle);
        Picture(engine, rect.gameObject, "Icon", icon, Vec2.zero, new Vec2(diameter * 0.5f, diameter * 0.5f), ScreensPalette.Ink);
        return button;
    }

    /// <summary>A decorative motion that goes there and back for as long as its object is shown.</summary>
    public static Tween PingPong(GameObject go, string id, TweenKind kind, Vec3 from, Vec3 to, float duration, Ease ease, bool ignoreTimeScale = false) =>
        go.AddComponent(new Tween
        {
            id = id,
            kind = kind,
            fromVector = from,
            toVector = to,
            duration = duration,
            ease = ease,
            loop = TweenLoop.PingPong,
            ignoreTimeScale = ignoreTimeScale,
        });
}
