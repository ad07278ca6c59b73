using System.Collections;

namespace Tarnix;

/// <summary>
/// The share service: a screenshot of the drawn frame whenever a life is lost and when a level is
/// completed (each replacing the last, in the data folder), the share sheet with the latest one and a
/// message, the prepared tweet and feed-post links, and the store and privacy addresses.
/// </summary>
public sealed class ShareManager : Component
{
    private static readonly LinkSettings DefaultLinks = new();

    public string shareText = "Can you beat my score!!!";
    public string shareSubject = "Share With";
    public string appUrl = DefaultLinks.storePage;
    public string privacyUrl = DefaultLinks.privacyPage;
    public string titterAddress = DefaultLinks.tweetAddress;
    public string textToDisplay = "Hey Guys! Check out my score: ";
    public string tweetLanguage = "en";
    public string feedDialogAddress = DefaultLinks.feedAddress;

    // A placeholder a packager replaces with the social network's application id; never shown to players.
    public string fbAppID = "tallwind-feed-app";
    public string caption = "Check out My New Score: ";
    public string pictureUrl = "";
    public string description = "Enjoy Fun, free games! Challenge yourself or share with friends. Fun and easy to use games.";
    public string screenshotName = "screenshot.png";

    private bool capturePending;

    public string AppUrl => appUrl;
    public string PrivacyUrl => privacyUrl;

    /// <summary>Full path of the last screenshot written in this run; empty before the first.</summary>
    public string ScreenshotPath { get; private set; } = "";

    /// <summary>The picture of <see cref="ScreenshotPath"/>, kept for the share panel's preview.</summary>
    public ImageData? lastScreenshot { get; private set; }

    /// <summary>Takes the addresses a packager set in the data folder, if any.</summary>
    public void UseLinks(LinkSettings links)
    {
        appUrl = links.storePage;
        privacyUrl = links.privacyPage;
        titterAddress = links.tweetAddress;
        feedDialogAddress = links.feedAddress;
    }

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

    /// <summary>The share sheet with the subject, the message and the store address, and the latest screenshot when there is one.</summary>
    public void ShareScreenshot()
    {
        var picture = ScreenshotPath.Length > 0 && File.Exists(ScreenshotPath) ? ScreenshotPath : null;
        _ = engine.Services.ShareSheet.ShareAsync(new ShareRequest(shareSubject, shareText + " " + appUrl, picture));
    }

    /// <summary>Opens the tweet page; true when a browser took it.</summary>
    public bool TwitterShare() => WebLinks.Open(engine, TweetLink(), "tweet");

    public void FacebookShare() => WebLinks.Open(engine, FeedLink(), "feed post");

    public string TweetLink() =>
        titterAddress + "?text=" + UrlEscaping.Escape(textToDisplay) + "&lang=" + UrlEscaping.Escape(tweetLanguage);

    /// <summary>The feed-dialog link; its values go in as they are.</summary>
    public string FeedLink() =>
        feedDialogAddress + "?app_id=" + fbAppID + "&link=" + appUrl
        + (pictureUrl.Length > 0 ? "&picture=" + pictureUrl : "")
        + "&caption=" + caption + "&description=" + description;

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
        if (image.TrySavePng(path, out var error, alpha: false, ownerOnly: true))
        {
            ScreenshotPath = path;
            lastScreenshot = image;
        }
        else
        {
            engine.Log.Error($"Screenshot could not be written to {path}: {error}");
        }
    }

    protected override void OnDisable() => capturePending = false;
}
