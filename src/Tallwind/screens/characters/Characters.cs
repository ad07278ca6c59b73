/// <summary>
/// The characters the player can play, drawn as flat shapes with faces. The first is free; prices rise
/// down the list, and each later one shrinks the player a little more and brings more power-ups.
/// </summary>
public static class Characters
{
    /// <summary>A warm yellow body, so the power-up tints (green, red) read clearly on it.</summary>
    public static readonly ColorRGBA BodyColor = new(1f, 0.84f, 0.22f, 1f);

    /// <summary>
    /// The colours of face parts and tile panels. The eye, pupil, mouth and cheek helpers pair
    /// theirs with tinted = false, while Body leaves that flag at its default.
    /// </summary>
    private static readonly ColorRGBA EyeWhite = ColorRGBA.white;
    private static readonly ColorRGBA Pupil = new(0.1f, 0.1f, 0.16f, 1f);
    private static readonly ColorRGBA CheekColor = new(1f, 0.45f, 0.55f, 0.55f);
    private static readonly ColorRGBA TileFace = new(0.2f, 0.23f, 0.4f, 0.95f);
    private static readonly ColorRGBA TileBlock = new(0.02f, 0.02f, 0.06f, 0.62f);

    /// <summary>One character of the list: its look and what buying it costs and gives.</summary>
    private sealed record Entry(string name, Func<Sprite> look, int price, float size, int shield, int speed, int blast);

    /// <summary>
    /// The position in this array is the character's identity: Build turns it into the sequence
    /// number, which the selection is compared with, so reordering or inserting rows changes which
    /// character a selection means. Row 0 must stay the free one, because CheckStatusOFCharacter
    /// unlocks number 0 without payment. The numbers run price, size, shield, speed, blast, an
    /// order that differs from BonusText: EMBER costs 240 and gives 18% size, 4 shield, 3 speed and
    /// 5 blast. Looks are held as methods, so a sprite is made only when a tile is built.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("SUNNY", DefaultLook, 0, 0f, 0, 0, 0),
        new("BUBBLE", Bubble, 15, 4f, 1, 1, 1),
        new("PIP", Pip, 30, 6f, 2, 1, 1),
        new("HEXA", Hexa, 50, 8f, 1, 2, 2),
        new("GEM", Gem, 80, 10f, 2, 2, 2),
        new("BERRY", Berry, 120, 12.5f, 3, 2, 3),
        new("FROST", Frost, 170, 15f, 3, 3, 3),
        new("EMBER", Ember, 240, 18f, 4, 3, 5),
    ];

    public static int Count => Entries.Length;

    /// <summary>
    /// The character list under <paramref name="parent"/>: one inactive template object per character, each
    /// built by the same factory the character screen copies its tiles from.
    /// </summary>
    public static CharacterContainer Build(Engine engine, GameObject parent)
    {
        var listObject = engine.CreateObject("Characters", parent);
        var list = new CharacterInforController[Entries.Length];
        for (var i = 0; i < Entries.Length; i++)
        {
            // A local per pass, so each template's lambda keeps its own entry. Reading Entries[i]
            // inside the lambda would share the loop's i, which is 8 once the loop ends and so out
            // of range when CharacterManager.Start creates its tiles.
            var entry = Entries[i];
            var template = new Template("Character_" + i, e => BuildTile(e, entry));
            var go = template.Create(engine);
            go.transform.SetParent(listObject.transform);
            // This copy stays hidden and only carries the data and the template; the tiles on the
            // screen are further ones, made from the same template by CharacterManager.Start.
            go.SetActive(false);
            list[i] = go.GetComponent<CharacterInforController>()!;
            list[i].template = template;
        }
        var container = listObject.AddComponent(new CharacterContainer { characterInforControllers = list });
        // The number is the array index. CharacterManager.Start numbers its tiles by walking the
        // same list, so a tile and its entry here agree.
        for (var i = 0; i < list.Length; i++)
        {
            list[i].SetSequenceNumber(i);
        }
        return container;
    }

    /// <summary>A tile of the character screen: the picture on a rounded card, a dimming cover, and a button.</summary>
    private static GameObject BuildTile(Engine engine, Entry entry)
    {
        var go = engine.CreateObject("Character");
        var rect = go.AddComponent<RectTransform>().Set(UiKit.Center, UiKit.Center, UiKit.Center, Vec2.zero, new Vec2(300f, 300f));
        // The empty handler is a placeholder, since the component that handles the tap does not
        // exist until the end of this method.
        var button = UiKit.Button(rect, TileFace, () => { });
        var picture = UiKit.Rect(engine, go, "Picture", new Vec2(0.5f, 0.56f), UiKit.Center, Vec2.zero, new Vec2(200f, 200f));
        var image = picture.gameObject.AddComponent(new Image { sprite = entry.look(), preserveAspect = true });
        UiKit.Label(engine, go, "Name", entry.name, 40f, ScreensPalette.Text, new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(280f, 50f));
        // Created after the picture and the name so that it covers both. CheckStatusOFCharacter
        // lifts it from an owned character in focus and lays it over one not yet owned.
        var block = UiKit.Fill(engine, go, "BlockPanel").gameObject;
        UiKit.Panel(block, TileBlock, roundness: 0.45f);
        // Over the block panel, so the character in use stays marked when another one has the focus.
        var inUse = UiKit.Rect(engine, go, "InUseMark", new Vec2(0.5f, 1f), UiKit.Center, new Vec2(0f, -4f), new Vec2(190f, 56f));
        UiKit.Panel(inUse.gameObject, ScreensPalette.Green, roundness: 1f);
        UiKit.Label(UiKit.Fill(engine, inUse.gameObject, "Text").gameObject, "IN USE", 34f, ScreensPalette.Ink);
        // Hidden until MarkInUse finds that this tile's sequence number is the selected one.
        inUse.gameObject.SetActive(false);
        // Copies the entry's numbers onto the component, which is where the screen reads them for
        // the price, the bonus text and the purchase.
        var character = go.AddComponent(new CharacterInforController
        {
            characterImage = image,
            blockPanel = block,
            inUseMark = inUse.gameObject,
            price = entry.price,
            size = entry.size,
            shield = entry.shield,
            speed = entry.speed,
            blast = entry.blast,
            tapped = TileTapped,
            highlighted = TileHighlighted,
        });
        // Drops the placeholder handler. It must come before the two listeners below are added, or
        // it would remove them as well.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(character.OnClickBtn);
        // The tile itself is the control that brings its character into focus.
        button.onClick.AddListener(() =>
        {
            if (SceneSingletons.Views(engine)?.CharacterViewController is { } screen)
            {
                // CheckStatusOFCharacter takes a position in the screen's list, not a sequence
                // number; the two differ once a character without a template has been skipped. A
                // tile not in the list gives -1, which becomes 4294967295 in the unsigned range
                // check there, so the call returns without changing the focus.
                screen.CheckStatusOFCharacter(screen.listCharacterInforControl.IndexOf(character));
            }
        });
        return go;
    }

    /// <summary>
    /// Handed to each tile as its tapped callback; without a sound service the tap is silent.
    /// </summary>
    private static void TileTapped(CharacterInforController tile)
    {
        if (SceneSingletons.Sound(tile.engine) is { } sound)
        {
            sound.PlayOneSound(sound.tick);
        }
    }

    /// <summary>
    /// Passes the tile to the scene's manager, which covers the previously highlighted one; with no
    /// manager nothing happens.
    /// </summary>
    private static void TileHighlighted(CharacterInforController tile) =>
        SceneSingletons.Of<CharacterManager>(tile.engine)?.SetSelectedCharacterInfor(tile);

    /// <summary>A rounded square with two eyes looking up the course.</summary>
    public static Sprite DefaultLook() => new(
        "character_default",
        Vec2.one,
        Body(ShapeKind.RoundedRectangle, Vec2.one, BodyColor, 0.45f),
        Eye(-0.2f, 0.12f), Eye(0.2f, 0.12f),
        PupilAt(-0.18f, 0.16f), PupilAt(0.22f, 0.16f));

    /// <summary>
    /// Parts are listed from back to front: body, shine, eye whites, then pupils. Both pupils sit
    /// 0.01 right of and 0.04 above their eyes, not mirrored, so the two eyes look the same way.
    /// </summary>
    private static Sprite Bubble() => new(
        "character_bubble",
        Vec2.one,
        Body(ShapeKind.Circle, Vec2.one, new ColorRGBA(0.22f, 0.82f, 1f, 1f)),
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.24f, 0.26f), size = new Vec2(0.16f, 0.12f), color = new ColorRGBA(1f, 1f, 1f, 0.7f), rotation = 30f, tinted = false },
        Eye(-0.16f, 0.06f), Eye(0.16f, 0.06f),
        PupilAt(-0.15f, 0.1f), PupilAt(0.17f, 0.1f),
        Mouth(0f, -0.2f, 0.2f));

    /// <summary>
    /// The triangle narrows upwards, so the eyes are smaller and sit below the middle. At y = -0.12
    /// it is about 0.34 wide on each side, and the eyes reach out to 0.22.
    /// </summary>
    private static Sprite Pip() => new(
        "character_pip",
        Vec2.one,
        Body(ShapeKind.Polygon, Vec2.one, new ColorRGBA(0.55f, 0.95f, 0.3f, 1f), points: [new(0f, 0.5f), new(0.5f, -0.42f), new(-0.5f, -0.42f)]),
        Eye(-0.12f, -0.12f, 0.2f), Eye(0.12f, -0.12f, 0.2f),
        PupilAt(-0.11f, -0.08f, 0.09f), PupilAt(0.13f, -0.08f, 0.09f),
        Cheek(-0.24f, -0.3f), Cheek(0.24f, -0.3f));

    private static Sprite Hexa() => new(
        "character_hexa",
        Vec2.one,
        Body(ShapeKind.Polygon, Vec2.one, new ColorRGBA(1f, 0.58f, 0.2f, 1f), points: Regular(6, 0.5f, 90f)),
        Eye(-0.17f, 0.08f), Eye(0.17f, 0.08f),
        PupilAt(-0.16f, 0.12f), PupilAt(0.18f, 0.12f),
        Mouth(0f, -0.18f, 0.16f));

    /// <summary>
    /// The pale facet's side corners, such as (0.25, 0.25), lie exactly on the diamond's edge from
    /// (0, 0.5) to (0.5, 0); moved further out they would spill past the body.
    /// </summary>
    private static Sprite Gem() => new(
        "character_gem",
        Vec2.one,
        Body(ShapeKind.Polygon, Vec2.one, new ColorRGBA(0.62f, 0.45f, 1f, 1f), points: [new(0f, 0.5f), new(0.5f, 0f), new(0f, -0.5f), new(-0.5f, 0f)]),
        new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(1f, 1f, 1f, 0.25f), tinted = false, points = [new(0f, 0.5f), new(0.25f, 0.25f), new(0f, 0.08f), new(-0.25f, 0.25f)] },
        Eye(-0.14f, -0.02f, 0.2f), Eye(0.14f, -0.02f, 0.2f),
        PupilAt(-0.13f, 0.02f, 0.09f), PupilAt(0.15f, 0.02f, 0.09f));

    /// <summary>
    /// The leaf comes before the body so that the body, whose top is at 0.37, overlaps its lower
    /// part.
    /// </summary>
    private static Sprite Berry() => new(
        "character_berry",
        Vec2.one,
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.1f, 0.4f), size = new Vec2(0.3f, 0.14f), rotation = 25f, color = new ColorRGBA(0.3f, 0.85f, 0.4f, 1f) },
        Body(ShapeKind.Circle, new Vec2(0.9f, 0.86f), new ColorRGBA(1f, 0.3f, 0.62f, 1f), offset: new Vec2(0f, -0.06f)),
        Eye(-0.16f, 0f), Eye(0.16f, 0f),
        PupilAt(-0.15f, 0.04f), PupilAt(0.17f, 0.04f),
        Cheek(-0.28f, -0.14f), Cheek(0.28f, -0.14f),
        Mouth(0f, -0.24f, 0.14f));

    private static Sprite Frost()
    {
        // Twelve points: the centre, the ten corners of a five-pointed star, and the first corner
        // again to close the outline.
        var star = new Vec2[12];
        star[0] = Vec2.zero;
        for (var i = 0; i <= 10; i++)
        {
            // Even steps are tips and odd ones notches, 36 degrees apart. Step 0 gives (0, 0.47)
            // after the 0.03 shift down, step 1 at 126 degrees about (-0.18, 0.21), and step 10 at
            // 450 degrees lands on step 0 again.
            var r = i % 2 == 0 ? 0.5f : 0.3f;
            var a = (90f + i * 36f) * MathF.PI / 180f;
            star[i + 1] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.03f);
        }
        return new Sprite(
            "character_frost",
            Vec2.one,
            Body(ShapeKind.Polygon, Vec2.one, new ColorRGBA(0.78f, 0.93f, 1f, 1f), points: star),
            Eye(-0.1f, 0f, 0.16f), Eye(0.1f, 0f, 0.16f),
            PupilAt(-0.09f, 0.03f, 0.08f), PupilAt(0.11f, 0.03f, 0.08f));
    }

    /// <summary>
    /// The horns come first so that the body, with its top at 0.34, overlaps their bases at 0.3 and
    /// leaves the tips at 0.5 showing.
    /// </summary>
    private static Sprite Ember() => new(
        "character_ember",
        Vec2.one,
        new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(1f, 0.75f, 0.3f, 1f), points = [new(-0.4f, 0.3f), new(-0.22f, 0.3f), new(-0.38f, 0.5f)] },
        new ShapePart { kind = ShapeKind.Polygon, color = new ColorRGBA(1f, 0.75f, 0.3f, 1f), points = [new(0.22f, 0.3f), new(0.4f, 0.3f), new(0.38f, 0.5f)] },
        Body(ShapeKind.RoundedRectangle, new Vec2(0.92f, 0.84f), new ColorRGBA(1f, 0.3f, 0.28f, 1f), 0.5f, new Vec2(0f, -0.08f)),
        Eye(-0.18f, -0.02f), Eye(0.18f, -0.02f),
        PupilAt(-0.16f, 0f), PupilAt(0.2f, 0f),
        // Brows tilted in give it a fierce look.
        new ShapePart { kind = ShapeKind.Line, offset = new Vec2(-0.18f, 0.16f), size = new Vec2(0.24f, 0f), rotation = -18f, thickness = 0.06f, color = Pupil, tinted = false },
        new ShapePart { kind = ShapeKind.Line, offset = new Vec2(0.18f, 0.16f), size = new Vec2(0.24f, 0f), rotation = 18f, thickness = 0.06f, color = Pupil, tinted = false },
        Mouth(0f, -0.26f, 0.2f));

    /// <summary>
    /// The roundness travels in the part's thickness field, which the brow lines use for their
    /// stroke. Points are given only for polygons, within -0.5 to 0.5 on each axis.
    /// </summary>
    private static ShapePart Body(ShapeKind kind, Vec2 size, ColorRGBA color, float roundness = 0.45f, Vec2 offset = default, Vec2[]? points = null) =>
        new() { kind = kind, size = size, offset = offset, color = color, thickness = roundness, points = points };

    /// <summary>
    /// Slightly taller than wide: the default 0.26 gives a height of 0.299. A caller that shrinks
    /// the eye also has to pass a smaller pupil.
    /// </summary>
    private static ShapePart Eye(float x, float y, float size = 0.26f) =>
        new() { kind = ShapeKind.Circle, offset = new Vec2(x, y), size = new Vec2(size, size * 1.15f), color = EyeWhite, tinted = false };

    private static ShapePart PupilAt(float x, float y, float size = 0.12f) =>
        new() { kind = ShapeKind.Circle, offset = new Vec2(x, y), size = new Vec2(size, size * 1.15f), color = Pupil, tinted = false };

    /// <summary>
    /// A flat dark ellipse, its height 0.45 of its width, so a width of 0.2 gives 0.09.
    /// </summary>
    private static ShapePart Mouth(float x, float y, float width) =>
        new() { kind = ShapeKind.Circle, offset = new Vec2(x, y), size = new Vec2(width, width * 0.45f), color = Pupil, tinted = false };

    private static ShapePart Cheek(float x, float y) =>
        new() { kind = ShapeKind.Circle, offset = new Vec2(x, y), size = new Vec2(0.14f, 0.08f), color = CheekColor, tinted = false };

    /// <summary>
    /// Corners of a regular polygon around the origin, counter-clockwise from startDegrees, without
    /// repeating the first. Six corners, radius 0.5 and 90 degrees give (0, 0.5), then about
    /// (-0.43, 0.25) at 150 degrees.
    /// </summary>
    private static Vec2[] Regular(int corners, float radius, float startDegrees)
    {
        var points = new Vec2[corners];
        for (var i = 0; i < corners; i++)
        {
            // 360f keeps the division in floating point, so corner counts that do not divide 360
            // are still spaced evenly.
            var a = (startDegrees + i * 360f / corners) * MathF.PI / 180f;
            points[i] = new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return points;
    }
}
