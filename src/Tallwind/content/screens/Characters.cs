/// <summary>The characters the player can play; for now the one free default.</summary>
public static class Characters
{
    /// <summary>A warm yellow body, so the power-up tints (green, red) read clearly on it.</summary>
    public static readonly ColorRGBA BodyColor = new(1f, 0.84f, 0.22f, 1f);

    /// <summary>A rounded square with two eyes looking up the course.</summary>
    public static Sprite DefaultLook() => new(
        "character_default",
        Vec2.one,
        new ShapePart { kind = ShapeKind.RoundedRectangle, size = Vec2.one, color = BodyColor, thickness = 0.45f },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.2f, 0.12f), size = new Vec2(0.26f, 0.3f), color = ColorRGBA.white, tinted = false },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.2f, 0.12f), size = new Vec2(0.26f, 0.3f), color = ColorRGBA.white, tinted = false },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(-0.18f, 0.16f), size = new Vec2(0.12f, 0.14f), color = new ColorRGBA(0.1f, 0.1f, 0.16f, 1f), tinted = false },
        new ShapePart { kind = ShapeKind.Circle, offset = new Vec2(0.22f, 0.16f), size = new Vec2(0.12f, 0.14f), color = new ColorRGBA(0.1f, 0.1f, 0.16f, 1f), tinted = false });

    /// <summary>The character list under <paramref name="parent"/>: inactive template objects, one per character.</summary>
    public static CharacterContainer Build(Engine engine, GameObject parent)
    {
        var listObject = engine.CreateObject("Characters", parent);
        var first = engine.CreateObject("Character_0", listObject);
        first.SetActive(false);
        var picture = first.AddComponent(new Image { sprite = DefaultLook(), preserveAspect = true });
        var character = first.AddComponent(new CharacterInforController { characterImage = picture, price = 0 });
        character.SetSequenceNumber(0);
        return listObject.AddComponent(new CharacterContainer { characterInforControllers = [character] });
    }
}
