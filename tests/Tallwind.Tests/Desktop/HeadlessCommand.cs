using Tallwind.Desktop;

namespace Tallwind.Tests.Desktop;

/// <summary>Runs the program's headless commands in this process; a command that tried to open the window fails.</summary>
internal static class HeadlessCommand
{
    public static (int exit, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = Cli.Run(args, _ => throw new InvalidOperationException("The window must not open."), error, output);
        return (exit, output.ToString().Trim(), error.ToString().Trim());
    }

    /// <summary>Writes a file for a command to read; its full path.</summary>
    public static string Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
