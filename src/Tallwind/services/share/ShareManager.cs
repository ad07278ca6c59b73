using System.Collections;

namespace Tarnix;

/// <summary>
/// Screenshots of the drawn frame, taken when a life is lost and when a level is completed, to be shared
/// from the end-of-level view. Each screenshot replaces the last one in the data folder.
/// </summary>
public sealed class ShareManager : Component
{
    public string shareText = "Can you beat my score!!!";
    public string shareSubject = "Share With";
    public string screenshotName = "screenshot.png";
    public string appUrl = "";
    public string privacyUrl = "";

    private bool capturePending;

    public string AppUrl => appUrl;
    public string PrivacyUrl => privacyUrl;

    /// <summary>Full path of the last screenshot written in this run; empty before the first.</summary>
    public string ScreenshotPath { get; private set; } = "";

    /// <summary>Captures the frame once it has been drawn. Requests made within one frame share one capture.</summary>
    public void CreateScreenshot()
    {
        if (capturePending)
        {
            return;
        }
        capturePending = true;
        StartCoroutine(CRCreateScreenshot());
    }

    /// <summary>Shares the last screenshot with the message; the share panel comes with the sharing screens, until then nothing opens.</summary>
    public void ShareScreenshot()
    {
    }

    private IEnumerator CRCreateScreenshot()
    {
        yield return WaitForEndOfFrame.Instance;
        capturePending = false;
        var image = engine.Capture.CaptureFrame();
        if (image is null)
        {
            yield break; // nothing is drawn without a window
        }
        var path = Path.Combine(engine.Platform.DataFolder, screenshotName);
        if (image.TrySavePng(path, out var error))
        {
            ScreenshotPath = path;
        }
        else
        {
            engine.Log.Error($"Screenshot could not be written to {path}: {error}");
        }
    }

    protected override void OnDisable() => capturePending = false;
}
