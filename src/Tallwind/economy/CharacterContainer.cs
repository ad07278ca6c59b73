/// <summary>The character templates in list order (a character's position is its sequence number), and the stored selection.</summary>
public sealed class CharacterContainer : Component
{
    public CharacterInforController[] characterInforControllers = Array.Empty<CharacterInforController>();

    public CharacterInforController[] CharacterInforControllers => characterInforControllers;

    public int SelectedCharacterIndex => new PlayerProfile(Store).SelectedCharacter;

    public void SetSelectedCharacterIndex(int index)
    {
        new PlayerProfile(Store).SelectCharacter(index);
    }
}
