namespace Tallwind.Platform;

/// <summary>What the player is asked to share: a subject, a text and, when one exists, a picture file.</summary>
public sealed record ShareRequest(string subject, string text, string? imagePath);

/// <summary>
/// The system's share sheet. Showing it is asynchronous: the task ends when the sheet is closed, and a
/// timed sequence that waits on it resumes on the frame loop.
/// </summary>
public interface IShareSheet
{
    Task<bool> ShareAsync(ShareRequest request);
}

/// <summary>A host with no share sheet: nothing is shown and nothing is shared.</summary>
public sealed class NoShareSheet : IShareSheet
{
    public List<ShareRequest> Requests { get; } = new();

    public Task<bool> ShareAsync(ShareRequest request)
    {
        Requests.Add(request);
        return Task.FromResult(false);
    }
}
