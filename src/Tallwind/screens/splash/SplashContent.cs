/// <summary>The first scene: a splash picture of our own (a sky gradient, a few course bars, the hero and the title) and its loader.</summary>
public static class SplashContent
{
    private static readonly Vec2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Objects are made from back to front, since later siblings are drawn over earlier ones: sky,
    /// bars, hero, title. The returned loader needs no further call: its Start sets the two-second
    /// timer, and the tweens made here have no effect on it.
    /// </summary>
    public static LoadSplashScreen Build(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.localPosition = new Vec3(0f, 0f, -10f);
        camera.AddComponent(new Camera { orthographicSize = 8f, backgroundColor = FlowPalette.SplashBottom });

        var canvas = engine.CreateObject("SplashCanvas");
        canvas.AddComponent(new Canvas());
        var sky = UiKit.Fill(engine, canvas, "Sky").gameObject;
        sky.AddComponent(new Image { sprite = Gradient("splash_sky", FlowPalette.SplashTop, FlowPalette.SplashBottom) });

        // A few bars of a course climbing up behind the title.
        Bar(engine, canvas, new Vec2(-250f, -520f), 520f, -8f, ScreensPalette.Magenta);
        Bar(engine, canvas, new Vec2(260f, -200f), 460f, 10f, ScreensPalette.Cyan);
        Bar(engine, canvas, new Vec2(-200f, 130f), 400f, -12f, ScreensPalette.Yellow);
        // The step from 130 up to 760 leaves room for the title, which spans 290 to 550.
        Bar(engine, canvas, new Vec2(230f, 760f), 340f, 6f, ScreensPalette.Green);

        var hero = UiKit.Rect(engine, canvas, "Hero", Center, Center, new Vec2(-60f, -330f), new Vec2(170f, 170f));
        hero.gameObject.AddComponent(new Image { sprite = Characters.DefaultLook(), preserveAspect = true });
        // The start repeats the hero's position above, so change both together or the hero will
        // jump when the tween begins. It rises 90 units in half a second, slowing towards the top,
        // and comes back.
        UiKit.PingPong(hero.gameObject, "SplashHop", TweenKind.Move, new Vec3(-60f, -330f, 0f), new Vec3(-60f, -240f, 0f), 0.5f, Ease.OutQuad);

        var title = UiKit.Rect(engine, canvas, "Title", Center, Center, new Vec2(0f, 420f), new Vec2(1040f, 260f));
        // Made before the name so that it lies beneath it, 9 units to the right and 9 down.
        UiKit.Label(engine, title.gameObject, "Shadow", "TALLWIND", 160f, FlowPalette.TitleShadow, Center, new Vec2(9f, 31f), new Vec2(1040f, 220f));
        UiKit.Label(engine, title.gameObject, "Name", "TALLWIND", 160f, ScreensPalette.Text, Center, new Vec2(0f, 40f), new Vec2(1040f, 220f));
        UiKit.Label(engine, title.gameObject, "Tagline", "HOW HIGH CAN YOU CLIMB?", 42f, ScreensPalette.Yellow, Center, new Vec2(0f, -90f), new Vec2(1000f, 70f));
        // Scaling the parent grows shadow, name and tagline as one. OutBack carries the scale a
        // little past 1 before it settles.
        title.gameObject.AddComponent(new Tween
        {
            id = "SplashTitle",
            kind = TweenKind.Scale,
            fromVector = new Vec3(0.6f, 0.6f, 1f),
            toVector = Vec3.one,
            duration = 0.6f,
            ease = Ease.OutBack,
        });

        var loading = UiKit.Label(engine, canvas, "Loading", "LOADING", 44f, ScreensPalette.TextDim, new Vec2(0.5f, 0f), new Vec2(0f, 140f), new Vec2(600f, 70f));
        // Fades to a quarter and back in 1.2 seconds, over and over; it is not tied to the
        // progress of loading.
        loading.gameObject.AddComponent(new Tween
        {
            id = "SplashLoading",
            kind = TweenKind.Fade,
            fromValue = 1f,
            toValue = 0.25f,
            duration = 0.6f,
            ease = Ease.InOutSine,
            loop = TweenLoop.PingPong,
        });

        return engine.CreateObject("LoadSplashScreen").AddComponent<LoadSplashScreen>();
    }

    /// <summary>A vertical gradient from top to bottom, stretched over whatever shows it.</summary>
    public static Sprite Gradient(string name, ColorRGBA top, ColorRGBA bottom)
    {
        const int Height = 256;
        var image = new ImageData(2, Height);
        for (var y = 0; y < Height; y++)
        {
            // Dividing by 255, not 256, makes the last row exactly the bottom colour: row 0 gives
            // 0 and row 255 gives 1. Without the cast, integer division would give 0 for the rows
            // between.
            var t = y / (float)(Height - 1);
            // Alpha is set to 1 whatever the two colours carry, so the gradient is opaque.
            var c = new ColorRGBA(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, 1f);
            image.SetPixel(0, y, c);
            image.SetPixel(1, y, c);
        }
        return new Sprite(name, Vec2.one, new ShapePart { kind = ShapeKind.Texture, texture = image });
    }

    private static void Bar(Engine engine, GameObject canvas, Vec2 position, float width, float angle, ColorRGBA color)
    {
        var rect = UiKit.Rect(engine, canvas, "Bar", Center, Center, position, new Vec2(width, 64f));
        rect.gameObject.AddComponent(new Image { color = color.WithAlpha(0.85f), shape = ImageShape.RoundedRectangle, cornerRoundness = 1f });
        // The bar turns about its centre, so the given position stays its middle at any angle.
        rect.transform.localEulerAngles = new Vec3(0f, 0f, angle);
    }
}
