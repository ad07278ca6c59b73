namespace Tallwind.Platform;

/// <summary>Hands a web address to the user's browser. Only absolute http and https addresses are opened.</summary>
public interface IAddressOpener
{
    /// <summary>False when the address is refused or could not be handed over; the game goes on either way.</summary>
    bool OpenAddress(string address);
}

public static class WebAddress
{
    /// <summary>Whether an address may be handed to a browser: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        uri = parsed;
        return true;
    }
}

/// <summary>Opens nothing and remembers what it was asked to open: the stand-in for hosts without a browser, and tests.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();

    public bool OpenAddress(string address)
    {
        Opened.Add(address);
        return false;
    }
}
