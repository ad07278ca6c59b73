namespace Tallwind.Platform;

/// <summary>The drawn frame written to a PNG file, for the command line's screenshots and scripted ones.</summary>
public static class ScreenshotFile
{
    /// <summary>Writes the frame as drawn to <paramref name="path"/>; false, with one line on <paramref name="error"/>, if it could not.</summary>
    public static bool TryWrite(IScreenCapture capture, string path, TextWriter error)
    {
        var image = capture.CaptureFrame();
        var message = image is null ? "nothing was drawn"
            : image.TrySavePng(path, out var saveError) ? null
            : saveError ?? "it could not be written";
        if (message is null)
        {
            return true;
        }
        error.WriteLine($"Cannot write the screenshot '{path}': {message}");
        return false;
    }
}
