/// <summary>
/// Marks the button that Esc presses while its screen or panel shows: its back, close, "later" or "no thanks"
/// button, or the only way on from a message. Put it on the button's own object. When several show, the one
/// shown last (the panel on top) wins, so Esc backs out one panel at a time.
/// </summary>
public sealed class BackKeyHandler : KeyButtonHandler
{
    /// <summary>Only once it can be seen: a button still scaled away before its entry (the revive offer's "no thanks") is not there yet for a tap either.</summary>
    public override bool canPress
    {
        get
        {
            if (!base.canPress)
            {
                return false;
            }
            var r = RectTransform.Of(button!.gameObject).GetCanvasRect();
            return r.width >= 1f && r.height >= 1f;
        }
    }
}
