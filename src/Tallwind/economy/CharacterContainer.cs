/// <summary>The character templates in list order (a character's position is its sequence number), and the stored selection.</summary>
public sealed class CharacterContainer : Component
{
    public CharacterInforController[] characterInforControllers = Array.Empty<CharacterInforController>();

    public CharacterInforController[] CharacterInforControllers => characterInforControllers;

    public int SelectedCharacterIndex => Store.GetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK, 0);

    public void SetSelectedCharacterIndex(int index)
    {
        Store.SetInt(PlayerStoreKey.SELECTED_CHARACTER_PPK, index);
        Store.Save();
    }
}
