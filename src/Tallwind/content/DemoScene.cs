/*
 * Builds a small interactive scene entirely in code, its texture and sound included. Register
 * files Build under the scene's name; Build then creates the camera, shapes, tweens, spark emitter
 * and hint, and last a Controller that is handed the objects it drives. Each frame the Controller
 * turns three shapes and eases the face toward a target. A tap moves that target, throws sparks,
 * plays the beep and restarts the pop tween, which it finds by id rather than by reference.
 */
namespace Tallwind.Content;

/// <summary>
/// A small scene that stands in until the game's own scenes exist: shapes that turn, a face that
/// glides to each tap and pops, with a burst of sparks and a beep, a textured tile, a ring that
/// pulses, and a line of text over it all.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// Ties the face's tween to the Controller, which restarts it by this id. The tween does not
    /// play on enable, so without a matching id the face would never pop.
    /// </summary>
    public const string PopTween = "demo-pop";

    private static readonly ColorRGBA Background = new(0.07f, 0.08f, 0.15f);
    private static readonly ColorRGBA Pink = new(1f, 0.32f, 0.52f);
    private static readonly ColorRGBA Cyan = new(0.2f, 0.85f, 1f);
    private static readonly ColorRGBA Gold = new(1f, 0.82f, 0.25f);
    private static readonly ColorRGBA Green = new(0.3f, 0.95f, 0.55f);
    private static readonly ColorRGBA Violet = new(0.66f, 0.42f, 1f);
    private static readonly ColorRGBA Ink = new(0.08f, 0.08f, 0.12f);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>
    /// The order matters only where objects are wired together: the Controller comes last because
    /// it takes references to the camera, shapes and emitter made before it.
    /// </summary>
    public static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.tag = "MainCamera";
        cameraObject.transform.localPosition = new Vec3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // The shapes are centred between y -7 and 6.2, so a smaller view would push the outer ones
        // off screen.
        camera.orthographicSize = 8f;
        camera.backgroundColor = Background;

        // The inner square opts out of tinting to keep its own Ink; otherwise it would take the
        // renderer's Pink and vanish into the outer one.
        var spinner = Shape(engine, "Spinner", new Vec2(0f, 4f), 2.2f, Pink,
            new ShapePart { kind = ShapeKind.Rectangle },
            new ShapePart { kind = ShapeKind.Rectangle, size = new Vec2(0.6f, 0.6f), color = Ink, tinted = false });
        // The corners average to about (0, -0.02), almost the object's origin, so the triangle
        // turns in place instead of swinging around a point.
        var triangle = Shape(engine, "Triangle", new Vec2(2.6f, 6.2f), 1.6f, Gold,
            new ShapePart { kind = ShapeKind.Polygon, points = [new Vec2(0f, 0.55f), new Vec2(0.48f, -0.3f), new Vec2(-0.48f, -0.3f)] });
        var ellipse = Shape(engine, "Ellipse", new Vec2(-2.6f, 6.2f), 1f, Green,
            new ShapePart { kind = ShapeKind.Circle, size = new Vec2(1.8f, 0.8f) });
        // The starting scale of 1.8 equals the tween's fromVector, so the ring does not jump when
        // the pulse begins.
        var ring = Shape(engine, "Ring", new Vec2(-2.3f, -1.5f), 1.8f, Cyan,
            new ShapePart { kind = ShapeKind.Ring, thickness = 0.22f });
        // Tweens are set up before they are added: adding one enables it, and enabling starts it.
        ring.AddComponent(new Tween
        {
            kind = TweenKind.Scale,
            fromVector = new Vec3(1.8f, 1.8f, 1f),
            toVector = new Vec3(2.2f, 2.2f, 1f),
            duration = 0.6f,
            ease = Ease.InOutSine,
            loop = TweenLoop.PingPong,
        });
        Shape(engine, "Bar", new Vec2(2.3f, -1.5f), 1f, Violet,
            new ShapePart { kind = ShapeKind.RoundedRectangle, size = new Vec2(2.6f, 0.9f), thickness = 1f });
        // White leaves the checker's own colours unchanged.
        Shape(engine, "Tile", new Vec2(0f, -5.2f), 1.6f, ColorRGBA.white,
            new ShapePart { kind = ShapeKind.Texture, texture = CheckerTexture() });
        Shape(engine, "Zigzag", new Vec2(0f, -7f), 1f, Cyan,
            new ShapePart { kind = ShapeKind.Line, thickness = 0.12f, points = [new Vec2(-3.6f, 0f), new Vec2(-1.8f, 0.5f), new Vec2(0f, 0f), new Vec2(1.8f, 0.5f), new Vec2(3.6f, 0f)] });
        // The pop shrinks the face from 2 to 1.5, the resting scale that Face gives it; change
        // both together or the face stays at a different size after its first tap. OutBack
        // overshoots its end, so the scale dips a little below 1.5 before settling.
        var hero = Face(engine, new Vec2(0f, 0.8f));
        hero.AddComponent(new Tween
        {
            id = PopTween,
            kind = TweenKind.Scale,
            fromVector = new Vec3(2f, 2f, 1f),
            toVector = new Vec3(1.5f, 1.5f, 1f),
            duration = 0.35f,
            ease = Ease.OutBack,
            playOnEnable = false,
        });

        // The emitter is an object of its own, not a child of the face, so a burst can appear at
        // the tap while the face is still gliding there, and the pop does not scale it. It starts
        // at the face's position.
        var sparks = engine.CreateObject("Sparks");
        sparks.transform.localPosition = new Vec3(0f, 0.8f, 0f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.startColor = Gold;
        emitter.startSpeed = 5f;
        emitter.startSize = 0.28f;
        emitter.startLifetime = 0.9f;
        emitter.gravity = 6f;
        emitter.rate = 14f;
        emitter.burst = 28;
        // The steady stream keeps about 13 sparks alive (14 a second for 0.9 seconds), which
        // leaves room for five bursts of 28 within one lifetime.
        emitter.maxParticles = 160;
        emitter.sortingOrder = 20;
        emitter.Play();

        Hint(engine, "Tap anywhere");

        var demo = engine.CreateObject("Demo");
        // The fields are filled only after the component is added, so the Controller may use them
        // in Start and Update, which must run after this wiring, but not while it is being added.
        var controller = demo.AddComponent<Controller>();
        controller.camera = camera;
        controller.spinner = spinner.transform;
        controller.triangle = triangle.transform;
        controller.ellipse = ellipse.transform;
        controller.hero = hero.transform;
        controller.sparks = emitter;
        controller.voice = demo.AddComponent<AudioSource>();
        controller.beep = Beep();
    }

    /// <summary>A short sine blip with a quick attack and an exponential fade.</summary>
    public static AudioClip Beep()
    {
        const int rate = 44100;
        // 44100 * 12 / 100 gives 5292 samples, or 0.12 seconds.
        var samples = new float[rate * 12 / 100];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // The rise from zero over the first 5 ms (about 220 samples) avoids a click at the
            // start. The fade is down to about 3.5% at 0.12 seconds, so the cut at the end is
            // barely heard.
            var envelope = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 28f);
            samples[i] = 0.5f * envelope * MathF.Sin(2f * MathF.PI * 880f * t);
        }
        return new AudioClip("demo-beep", samples, rate);
    }

    /// <summary>
    /// Parts are listed back to front, and those not marked tinted = false take the given colour.
    /// Scale applies to x and y only, and z stays 0, the plane taps are mapped to.
    /// </summary>
    private static GameObject Shape(Engine engine, string name, Vec2 position, float scale, ColorRGBA color, params ShapePart[] parts)
    {
        var go = engine.CreateObject(name);
        go.transform.localPosition = new Vec3(position.x, position.y, 0f);
        go.transform.localScale = new Vec3(scale, scale, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = new Sprite(name, new Vec2(2f, 2f), parts);
        renderer.color = color;
        return go;
    }

    /// <summary>A line of text across the top of the screen, on its own canvas.</summary>
    private static void Hint(Engine engine, string line)
    {
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var label = engine.CreateObject("Hint", canvas.gameObject);
        // Anchored to both top corners, the box follows the screen's width, and its own width of 0
        // adds nothing to that. With the pivot on the top edge, it spans 40 to 120 units below the
        // top of the screen.
        RectTransform.Of(label).Set(new Vec2(0f, 1f), new Vec2(1f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -40f), new Vec2(0f, 80f));
        var text = label.AddComponent<Text>();
        text.text = line;
        text.fontSize = 48f;
        text.color = new ColorRGBA(1f, 1f, 1f, 0.85f);
    }

    private static GameObject Face(Engine engine, Vec2 position)
    {
        var white = ColorRGBA.white;
        // The pupils sit 0.02 right of and below the centres of the whites, so the face glances
        // aside while they stay well inside. The mouth's middle point is lower than its ends,
        // which makes a smile.
        return Shape(engine, "Hero", position, 1.5f, Pink,
            new ShapePart { kind = ShapeKind.Circle },
            new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.18f, 0.12f), size = new Vec2(0.24f, 0.24f), color = white, tinted = false },
            new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.18f, 0.12f), size = new Vec2(0.24f, 0.24f), color = white, tinted = false },
            new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.16f, 0.1f), size = new Vec2(0.1f, 0.1f), color = Ink, tinted = false },
            new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.2f, 0.1f), size = new Vec2(0.1f, 0.1f), color = Ink, tinted = false },
            new ShapePart { kind = ShapeKind.Line, thickness = 0.05f, color = Ink, tinted = false, points = [new Vec2(-0.15f, -0.12f), new Vec2(0f, -0.22f), new Vec2(0.15f, -0.12f)] });
    }

    private static ImageData CheckerTexture()
    {
        const int size = 16;
        var image = new ImageData(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Integer division groups pixels into 4 by 4 cells, four to a side: (0, 0) is
                // dark, (4, 0) gives 1 + 0 and is light, (4, 4) gives 2 and is dark again.
                var dark = ((x / 4) + (y / 4)) % 2 == 0;
                // Runs from 0 in the first row to 1 in row 15. The cast matters: integer division
                // would give 0 for the rows before the last.
                var shade = (float)y / (size - 1);
                image.SetPixel(x, y, dark ? ColorRGBA.Lerp(Violet, Cyan, shade) : ColorRGBA.Lerp(ColorRGBA.white, Gold, shade));
            }
        }
        return image;
    }

    /// <summary>Turns the shapes and answers taps.</summary>
    private sealed class Controller : Component
    {
        private Vec3 heroTarget;

        public Camera camera = null!;
        public Transform spinner = null!;
        public Transform triangle = null!;
        public Transform ellipse = null!;
        public Transform hero = null!;
        public ParticleEmitter sparks = null!;
        public AudioSource voice = null!;
        public AudioClip beep = null!;

        /// <summary>
        /// Starting with the target at the face's own position keeps it still until the first tap;
        /// the default target would pull it to the origin.
        /// </summary>
        protected override void Start() => heroTarget = hero.localPosition;

        protected internal override void Update()
        {
            var dt = Time.deltaTime;
            // Speeds are in degrees per second, scaled by the frame time: a full turn takes 6
            // seconds here, 4 for the triangle and 8 for the ellipse, at any frame rate.
            spinner.localEulerAngles += new Vec3(0f, 0f, 60f * dt);
            triangle.localEulerAngles += new Vec3(0f, 0f, -90f * dt);
            ellipse.localEulerAngles += new Vec3(0f, 0f, 45f * dt);

            if (Input.primaryPressed)
            {
                var p = Input.primaryPosition;
                var world = camera.ScreenToWorldPoint(new Vec3(p.x, p.y, 0f));
                // Only x and y are kept from the converted point; z is forced to 0 so the face
                // stays in the plane of the shapes, whatever depth the camera returns.
                heroTarget = new Vec3(world.x, world.y, 0f);
                // The emitter must move before it emits, or the burst would appear at the previous
                // tap.
                sparks.transform.localPosition = heroTarget;
                sparks.Emit(sparks.burst);
                voice.PlayOneShot(beep);
                engine.Tweens.Restart(PopTween);
            }
            // Glide a fixed share of the way each frame: quick to start, gentle to arrive.
            hero.localPosition = Vec3.Lerp(hero.localPosition, heroTarget, 0.15f);
        }
    }
}
