using System.CommandLine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tallwind.Desktop;

/// <summary>
/// The window's icon: the game draws it through the Raylib painter into a texture, and its pixels go to
/// the window, or to a file (`icon FILE`): a PNG for desktop launchers, or with `.ico` the Windows icon
/// the program file carries, drawn at each size Windows shows.
/// </summary>
internal static unsafe class WindowIcon
{
    public const string Usage = "usage: Tallwind icon FILE";

    /// <summary>The sizes of a Windows icon file, from the smallest (a title bar) to the largest (Explorer's large icons).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon's pixels, or null when the texture cannot be read back; needs an open window (its graphics context draws).</summary>
    private static ImageData? Draw(RaylibPainter painter, int size = GameIcon.Size)
    {
        using var target = new RenderTarget(size, size, FramePresenter.Supersample);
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
        var command = new Command("icon", $"Write the game's icon ({GameIcon.Size}x{GameIcon.Size} PNG) to FILE, for desktop launchers; a FILE ending in .ico gets a Windows icon of every size.") { file };
        command.SetAction(result => Write(result.GetValue(file)!));
        return command;
    }

    /// <summary>
    /// A Windows icon file of the pictures: its directory, then each picture as a PNG, the form every Windows
    /// since Vista reads at any size (a width or height of 256 is written as 0).
    /// </summary>
    public static byte[] IcoFile(IReadOnlyList<ImageData> pictures)
    {
        const int HeaderSize = 6;
        const int EntrySize = 16;
        var pngs = new List<byte[]>();
        foreach (var picture in pictures)
        {
            pngs.Add(picture.ToPng());
        }
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)pictures.Count);
        var offset = HeaderSize + EntrySize * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            writer.Write((byte)(pictures[i].width >= 256 ? 0 : pictures[i].width));
            writer.Write((byte)(pictures[i].height >= 256 ? 0 : pictures[i].height));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits a pixel
            writer.Write(pngs[i].Length);
            writer.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs)
        {
            writer.Write(png);
        }
        writer.Flush();
        return output.ToArray();
    }

    private static bool TrySave(string file, byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(file, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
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
            var ico = file.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
            var pictures = new List<ImageData>();
            foreach (var size in ico ? IcoSizes : [GameIcon.Size])
            {
                if (Draw(painter, size) is not { } picture)
                {
                    Console.Error.WriteLine("Cannot write the icon: its picture could not be read back from the graphics card.");
                    return 1;
                }
                pictures.Add(picture);
            }
            string? error;
            if (!(ico ? TrySave(file, IcoFile(pictures), out error) : pictures[0].TrySavePng(file, out error)))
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
