/// <summary>An obstacle that draws marks of its motion in the level editor only, over the world.</summary>
public interface IEditorMarks
{
    void DrawEditorMarks(IEditorMarkPainter marks);
}

/// <summary>What editor marks are drawn with, in world units.</summary>
public interface IEditorMarkPainter
{
    /// <summary>The outline of a box centred at <paramref name="center"/>, turned <paramref name="angle"/> degrees about z.</summary>
    void WireBox(Vec2 center, Vec2 size, float angle);
}
