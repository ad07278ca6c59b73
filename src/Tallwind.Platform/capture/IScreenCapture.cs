namespace Tallwind.Platform;

/// <summary>Reads drawn pixels into images. Call from a sequence waiting for the end of the frame.</summary>
public interface IScreenCapture
{
    /// <summary>The game view as drawn this frame, or null when nothing is drawn (headless).</summary>
    ImageData? CaptureFrame();

    /// <summary>What <paramref name="camera"/> sees, rendered off-screen at the given size.</summary>
    ImageData? RenderCamera(Camera camera, int width, int height);
}

public sealed class NoScreenCapture : IScreenCapture
{
    public ImageData? CaptureFrame() => null;

    public ImageData? RenderCamera(Camera camera, int width, int height) => null;
}
