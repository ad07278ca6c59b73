/// <summary>Reads and sets the tint of the sprite on its object, for animations that only know a colour.</summary>
public sealed class ColorHandler : Component
{
    public SpriteRenderer? spriteDrawer;

    public ColorRGBA GetColor() => Drawer()?.color ?? ColorRGBA.white;

    public void SetColor(ColorRGBA color)
    {
        if (Drawer() is { } drawer)
        {
            drawer.color = color;
        }
    }

    private SpriteRenderer? Drawer() => spriteDrawer ??= gameObject.GetComponent<SpriteRenderer>();
}
