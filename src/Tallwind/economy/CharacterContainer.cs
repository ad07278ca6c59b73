/// <summary>The character templates in list order, and the stored selection.</summary>
public sealed class CharacterContainer : Component
{
    public CharacterInforController[] characterInforControllers = Array.Empty<CharacterInforController>();

    public CharacterInforController[] CharacterInforControllers => characterInforControllers;

    public int SelectedCharacterIndex => Store.GetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK, 0);
}
