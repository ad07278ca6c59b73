namespace Tallwind.Platform;

public sealed partial class Engine
{
    private UiSystem? ui;

    /// <summary>The canvases and widgets; made on first use, so a scene without UI pays nothing.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>
    /// Whether a UI element took this frame's press. The press stays in <see cref="Input"/> either way:
    /// taps on buttons count as jumps too, so gameplay reads the input directly.
    /// </summary>
    public bool UiConsumedPointer => ui?.consumedPointer ?? false;

    partial void ProcessUiInput() => ui?.ProcessInput();
}
