/*
 * Starts the real program as a child process and checks its version and icon against the build's
 * settings and the game's own constants. The tests that draw call display.Require first and pass
 * the display's name to the child through DISPLAY; the others take that variable away. Pictures
 * come back as files in a temporary folder of each test and are decoded by PngFile, with
 * IcoPictures first cutting a Windows icon into its PNGs.
 */
using System.Xml.Linq;
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// What tells a player which program they run: the version set once in the build, and the icon the
/// game draws for the window and for desktop launchers. Runs the real program as a child process.
/// </summary>
public sealed class ProgramIdentityTests : IClassFixture<Display>, IDisposable
{
    /// <summary>
    /// The class fixture is shared by the tests of this class, whereas the folder below is new for
    /// each test.
    /// </summary>
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-identity-").FullName;

    public ProgramIdentityTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_version_option_prints_the_version_set_in_the_build_and_the_game_shows_the_same()
    {
        // Without DISPLAY the child has to answer before it needs a window.
        var run = DesktopProcess.Run(["--version"], AppContext.BaseDirectory, env => env.Remove("DISPLAY"));

        Assert.True(run.exitCode == 0, run.Describe());
        var built = BuildVersion();
        Assert.Equal(built, run.stdout.Trim());
        // The constant in this process is compared too, so the build file, the command line and
        // the game must all agree.
        Assert.Equal(built, GameVersion.Text);
    }

    [SkippableFact]
    public void The_icon_command_writes_sunnys_face_on_the_sky_at_the_icon_size()
    {
        display.Require();
        // The icons folder is not created here, so the command has to make it before it can write
        // the file.
        var png = Path.Combine(folder, "icons", "tallwind.png");

        var run = DesktopProcess.Run(["icon", png], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        var icon = PngFile.Read(png);
        Assert.Equal((GameIcon.Size, GameIcon.Size), (icon.width, icon.height));
        Assert.True(icon.CountColours() >= 16, $"a drawn picture, not one flat colour ({icon.CountColours()} colours)");
        // Sunny fills the middle in his body colour, his eyes are white on it, and the sky shows at the corners.
        AssertNear(Characters.BodyColor, Pixel(icon, GameIcon.Size / 2, GameIcon.Size * 5 / 8), "Sunny's body below his eyes");
        // White is counted over the whole picture, so the test does not depend on where exactly
        // the eyes sit.
        Assert.True(CountNear(icon, ColorRGBA.white) > 100, "Sunny's eyes are drawn");
        AssertNear(FlowPalette.SplashTop, Pixel(icon, 2, 2), "the sky in the top corner");
    }

    [SkippableFact]
    public void The_icon_the_windows_program_carries_is_the_one_the_game_draws_at_every_size()
    {
        display.Require();
        var ico = Path.Combine(folder, "tallwind.ico");

        var run = DesktopProcess.Run(["icon", ico], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        var drawn = IcoPictures(File.ReadAllBytes(ico));
        // The carried icon is read from the source tree, not taken out of a built program.
        var carried = IcoPictures(File.ReadAllBytes(Path.Combine(RepositoryRoot(), "src", "Tallwind.Desktop", "tallwind.ico")));
        Assert.Equal(WindowIcon.IcoSizes, drawn.Select(p => p.width));
        // Equal sizes in equal order are needed before the loop, which pairs the pictures by index
        // and lets ChangedFraction compare them pixel by pixel.
        Assert.Equal(drawn.Select(p => (p.width, p.height)), carried.Select(p => (p.width, p.height)));
        for (var i = 0; i < drawn.Count; i++)
        {
            var changed = drawn[i].ChangedFraction(carried[i]);
            // Up to two percent of clearly changed pixels is tolerated, so small drawing
            // differences do not fail the test.
            Assert.True(changed < 0.02, $"the {drawn[i].width}px picture differs from what the game draws in {changed:P1} of its pixels; write it again with `Tallwind icon src/Tallwind.Desktop/tallwind.ico`");
        }
    }

    [Fact]
    public void Without_a_display_the_icon_command_says_so_and_writes_nothing()
    {
        var png = Path.Combine(folder, "never.png");

        // Both variables go, because a Wayland session could otherwise still offer the child a
        // display.
        var run = DesktopProcess.Run(["icon", png], AppContext.BaseDirectory, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Equal("No display to open a window on (DISPLAY is not set).", run.stderr.Trim());
        Assert.False(File.Exists(png));
    }

    /// <summary>The pictures of a Windows icon file, each of its sizes in the order it holds them.</summary>
    private static List<PngFile> IcoPictures(byte[] ico)
    {
        // An icon file starts with a reserved zero and the type 1; the picture count follows at
        // offset 4.
        Assert.Equal((0, 1), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2)));
        var pictures = new List<PngFile>();
        for (var i = 0; i < BitConverter.ToUInt16(ico, 4); i++)
        {
            // The header takes 6 bytes and each directory entry 16, so the second entry starts at
            // 22. The picture's byte count lies 8 bytes into the entry and its file offset 12.
            var entry = 6 + 16 * i;
            var size = BitConverter.ToInt32(ico, entry + 8);
            var offset = BitConverter.ToInt32(ico, entry + 12);
            // Decode insists on a PNG signature, so an entry stored as a plain bitmap fails here.
            var picture = PngFile.Decode(ico[offset..(offset + size)]);
            // The width has a single byte in the entry, where 256 is written as 0; the remainder
            // gives the same, and leaves 48 as 48.
            Assert.Equal(picture.width % 256, ico[entry]);
            pictures.Add(picture);
        }
        return pictures;
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent that holds Directory.Build.props.
    /// At the drive's root Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>The version in the build's one place for it, read as the build reads it.</summary>
    private static string BuildVersion()
    {
        var props = XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws when there is no Version element or more than one, which keeps the version
        // in one place.
        var version = props.Descendants("Version").Single().Value;
        Assert.False(string.IsNullOrWhiteSpace(version));
        return version;
    }

    private static ColorRGBA Pixel(PngFile png, int x, int y)
    {
        var i = (y * png.width + x) * 4;
        return ColorRGBA.FromBytes(png.rgba[i], png.rgba[i + 1], png.rgba[i + 2], png.rgba[i + 3]);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue, so one channel may use the whole tolerance.
    /// Alpha is not compared.
    /// </summary>
    private static bool IsNear(ColorRGBA expected, ColorRGBA actual) =>
        MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) < 0.08f;

    private static void AssertNear(ColorRGBA expected, ColorRGBA actual, string what) =>
        Assert.True(IsNear(expected, actual), $"{what}: expected {expected}, found {actual}");

    private static int CountNear(PngFile png, ColorRGBA colour)
    {
        var count = 0;
        for (var y = 0; y < png.height; y++)
        {
            for (var x = 0; x < png.width; x++)
            {
                if (IsNear(colour, Pixel(png, x, y)))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
