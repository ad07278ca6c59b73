/// <summary>One character: its look, stats and ownership flag.</summary>
public sealed class CharacterInforController : Component
{
    public Sprite? characterSprite;

    public Sprite CharacterSprite => characterSprite ?? Sprite.Box("character", ColorRGBA.white);
}
