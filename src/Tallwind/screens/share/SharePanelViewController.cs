using Tarnix;

/// <summary>
/// The share sheet on a desktop: a panel over the screens with the screenshot (or a note that there is
/// none yet), the subject and the message, and buttons to copy the message, open the folder the
/// screenshot is in, post it as a tweet, and close the panel.
/// </summary>
public sealed class SharePanelViewController : Component, IShareSheet
{
    public GameObject? panel;
    public Image? previewImage;
    public GameObject? noPictureNote;
    public Text? subjectText;
    public Text? messageText;
    public Text? statusText;

    /// <summary>The status line's colour when what the player asked for was done, and when it failed.</summary>
    public ColorRGBA doneColor = ColorRGBA.white;

    public ColorRGBA failedColor = ColorRGBA.white;

    private ShareRequest? request;
    private TaskCompletionSource<bool>? closed;

    public bool isOpen => panel is { activeSelf: true };

    public ShareRequest? shownRequest => request;

    /// <summary>Shows the panel for the request; the task ends when the player closes it. A panel already open shows the new request instead.</summary>
    public Task<bool> ShareAsync(ShareRequest shared)
    {
        closed?.TrySetResult(false);
        closed = new TaskCompletionSource<bool>();
        request = shared;
        var picture = shared.imagePath is not null ? Services?.ShareManager.lastScreenshot : null;
        if (previewImage is not null)
        {
            previewImage.sprite = picture is null ? null : Preview(picture);
            previewImage.gameObject.SetActive(picture is not null);
        }
        noPictureNote?.SetActive(picture is null);
        SetText(subjectText, shared.subject);
        SetText(messageText, shared.text);
        SetText(statusText, "");
        panel?.SetActive(true);
        return closed.Task;
    }

    public void CopyTextBtn()
    {
        Views?.PlayClickButtonSound();
        if (request is null)
        {
            return;
        }
        var copied = engine.Platform.CopyText(request.text);
        SetStatus(copied, copied ? "TEXT COPIED" : "COULD NOT COPY HERE");
    }

    public void OpenFolderBtn()
    {
        Views?.PlayClickButtonSound();
        var opened = engine.Platform.OpenFolder(engine.Platform.DataFolder);
        SetStatus(opened, opened ? "FOLDER OPENED" : "COULD NOT OPEN THE FOLDER");
    }

    public void PostBtn()
    {
        Views?.PlayClickButtonSound();
        var opened = Services?.ShareManager.TwitterShare() ?? false;
        SetStatus(opened, opened ? "POST PAGE OPENED" : "COULD NOT OPEN THE POST PAGE");
    }

    public void CloseBtn()
    {
        Views?.PlayClickButtonSound();
        panel?.SetActive(false);
        request = null;
        closed?.TrySetResult(true);
        closed = null;
    }

    private ViewManager? Views => ViewManager.RegisteredFor(engine);

    private ServicesManager? Services => ServicesManager.RegisteredFor(engine);

    private static Sprite Preview(ImageData picture)
    {
        var size = new Vec2((float)picture.width / picture.height, 1f);
        return new Sprite("share_preview", size, new ShapePart { kind = ShapeKind.Texture, size = size, texture = picture });
    }

    private void SetStatus(bool done, string text)
    {
        SetText(statusText, text);
        statusText?.color = done ? doneColor : failedColor;
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
