namespace Tallwind.Platform;

/// <summary>
/// A tappable control. It fires <see cref="onClick"/> at the moment the pointer goes down on it, because
/// the game treats a tap as the moment of action; inside a scroll list it fires on release instead, and not
/// at all when the pointer moved far enough to scroll the list.
/// </summary>
public sealed class Button : Selectable
{
    public Button() => onClick = new UiEvent(this);

    public UiEvent onClick { get; }

    /// <summary>Fires the tap from code (scripted players, keyboard shortcuts) under the same rules as a real tap.</summary>
    public bool Click()
    {
        if (!isActiveAndEnabled || !interactable)
        {
            return false;
        }
        onClick.Invoke();
        return true;
    }
}
