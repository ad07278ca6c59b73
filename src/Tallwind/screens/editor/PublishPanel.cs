/// <summary>
/// The editor's PUBLISH dialogue: the level's title, the player's name when none is bound yet, the board's answer
/// (its refusal's reason as it came) and, once published, the level's code written large enough to type.
/// </summary>
public sealed class PublishPanel : Component
{
    public InputField? titleField;
    public GameObject? nameRow;
    public InputField? nameField;
    public Text? statusText;
    public Text? codeText;
    public Text? codeCaption;
    public Button? sendButton;
}
