/// <summary>Marks the button the focus ring starts on while its screen is on top (the home screen's play button), where no confirm button shows.</summary>
public sealed class FocusStartHandler : KeyButtonHandler
{
}
