/// <summary>
/// Marks the button that Enter presses while its dialogue is open (rate us, not enough diamonds, the
/// pause panel ...). Put it on the button's own object. When several are open, the one shown last wins.
/// </summary>
public sealed class ConfirmKeyHandler : KeyButtonHandler
{
}
