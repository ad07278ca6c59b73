using System.Xml.Linq;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>
/// What tells a player which program they run: the version set once in the build, and the icon the
/// game draws for the window and for desktop launchers. Runs the real program as a child process.
/// </summary>
public sealed class ProgramIdentityTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-identity-").FullName;

    public ProgramIdentityTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_version_option_prints_the_version_set_in_the_build_and_the_game_shows_the_same()
    {
        var run = DesktopProcess.Run(["--version"], AppContext.BaseDirectory, env => env.Remove("DISPLAY"));

        Assert.True(run.exitCode == 0, run.Describe());
        var built = BuildVersion();
        Assert.Equal(built, run.stdout.Trim());
        Assert.Equal(built, GameVersion.Text);
    }

    [SkippableFact]
    public void The_icon_command_writes_sunnys_face_on_the_sky_at_the_icon_size()
    {
        display.Require();
        var png = Path.Combine(folder, "icons", "tallwind.png");

        var run = DesktopProcess.Run(["icon", png], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        var icon = PngFile.Read(png);
        Assert.Equal((GameIcon.Size, GameIcon.Size), (icon.width, icon.height));
        Assert.True(icon.CountColours() >= 16, $"a drawn picture, not one flat colour ({icon.CountColours()} colours)");
        // Sunny fills the middle in his body colour, his eyes are white on it, and the sky shows at the corners.
        AssertNear(Characters.BodyColor, Pixel(icon, GameIcon.Size / 2, GameIcon.Size * 5 / 8), "Sunny's body below his eyes");
        Assert.True(CountNear(icon, ColorRGBA.white) > 100, "Sunny's eyes are drawn");
        AssertNear(FlowPalette.SplashTop, Pixel(icon, 2, 2), "the sky in the top corner");
    }

    [Fact]
    public void Without_a_display_the_icon_command_says_so_and_writes_nothing()
    {
        var png = Path.Combine(folder, "never.png");

        var run = DesktopProcess.Run(["icon", png], AppContext.BaseDirectory, env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(run.exitCode == 1, run.Describe());
        Assert.Equal("No display to open a window on (DISPLAY is not set).", run.stderr.Trim());
        Assert.False(File.Exists(png));
    }

    /// <summary>The version in the build's one place for it, read as the build reads it.</summary>
    private static string BuildVersion()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        Assert.False(string.IsNullOrWhiteSpace(version));
        return version;
    }

    private static ColorRGBA Pixel(PngFile png, int x, int y)
    {
        var i = (y * png.width + x) * 4;
        return ColorRGBA.FromBytes(png.rgba[i], png.rgba[i + 1], png.rgba[i + 2], png.rgba[i + 3]);
    }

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
