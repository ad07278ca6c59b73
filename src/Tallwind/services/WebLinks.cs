/// <summary>Opens the web addresses the screens link to, saying in the log what was opened or why nothing was.</summary>
internal static class WebLinks
{
    /// <summary>True when the address was handed to a browser.</summary>
    public static bool Open(Engine engine, string address, string what)
    {
        if (string.IsNullOrEmpty(address))
        {
            engine.Log.Info($"No {what} address is set; nothing to open.");
            return false;
        }
        engine.Log.Info($"Opening the {what}: {address}");
        if (!engine.Services.Opener.OpenAddress(address))
        {
            engine.Log.Info($"The {what} could not be opened here.");
            return false;
        }
        return true;
    }
}
