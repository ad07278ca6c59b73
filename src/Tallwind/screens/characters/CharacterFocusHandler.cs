/// <summary>
/// Brings the selected character into focus when the "Character" scene opens, so the bottom bar describes
/// the highlighted tile from the first frame. Added after the character manager, whose start-up builds the
/// tiles first.
/// </summary>
public sealed class CharacterFocusHandler : Component
{
    protected override void Start()
    {
        if (SceneSingletons.Views(engine)?.CharacterViewController is not { } screen)
        {
            return;
        }
        var selection = SceneSingletons.Services(engine)?.characterContainer?.SelectedCharacterIndex ?? 0;
        var list = screen.listCharacterInforControl;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].SequenceNumber == selection)
            {
                screen.CheckStatusOFCharacter(i);
                return;
            }
        }
    }
}
