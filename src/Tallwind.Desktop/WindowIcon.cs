using System.CommandLine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// The window's icon: the game draws it through the Raylib painter into a texture, and its pixels go to
/// the window, or to a PNG file for desktop launchers (`icon FILE`).
/// </summary>
internal static unsafe class WindowIcon
{
    public const string Usage = "usage: Tallwind icon FILE";

    /// <summary>The icon's pixels, or null when the texture cannot be read back; needs an open window (its graphics context draws).</summary>
    private static ImageData? Draw(RaylibPainter painter)
    {
        using var target = new RenderTarget(GameIcon.Size, GameIcon.Size, FramePresenter.Supersample);
        painter.Begin(target);
        GameIcon.Draw(painter);
        painter.End();
        return RaylibScreenCapture.Read(target);
    }

    /// <summary>Draws the icon and puts it on the open window; a window without one still plays.</summary>
    public static void Set(RaylibPainter painter)
    {
        if (Draw(painter) is { } icon)
        {
            Apply(icon);
        }
    }

    /// <summary>Puts the icon on the open window. macOS windows have none (the Dock shows the program's), so it is left alone there.</summary>
    private static void Apply(ImageData icon)
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }
        // raylib copies the pixels into the window system's own icon: pointing at managed memory for the call is safe.
        fixed (byte* data = icon.pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.width,
                Height = icon.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>`icon FILE`: writes the icon as a PNG, drawn in a hidden window (a display is still needed).</summary>
    public static Command Command()
    {
        var file = new Argument<string>("FILE") { Description = "The PNG file to write." };
        var command = new Command("icon", $"Write the game's icon ({GameIcon.Size}x{GameIcon.Size} PNG) to FILE, for desktop launchers.") { file };
        command.SetAction(result => Write(result.GetValue(file)!));
        return command;
    }

    private static int Write(string file)
    {
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(GameIcon.Size, GameIcon.Size, "Tallwind");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window to draw the icon in.");
            return 1;
        }
        // As in the game's window: the painter's shapes fill whichever way their corners run.
        Rlgl.DisableBackfaceCulling();
        try
        {
            using var painter = new RaylibPainter();
            var icon = Draw(painter);
            if (icon is null)
            {
                Console.Error.WriteLine("Cannot write the icon: its picture could not be read back from the graphics card.");
                return 1;
            }
            if (!icon.TrySavePng(file, out var error))
            {
                Console.Error.WriteLine($"Cannot write the icon '{file}': {error}");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
