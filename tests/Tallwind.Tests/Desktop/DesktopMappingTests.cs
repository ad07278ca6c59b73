/*
 * Checks the desktop layer's pure mappings without opening a window: window size to view
 * rectangle, screen size to window size, window point to view pixel, and address to opener
 * command. The expected numbers are worked out by hand in the data rows. Only the data folder test
 * touches state shared by the process, an environment variable, which it puts back; the class sits
 * in a named collection because tests in one collection do not run in parallel.
 */
using System.Numerics;
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>How the window places the game view and turns clicks into game-view points; what it lets the opener run.</summary>
[Collection(ProcessWide.Name)]
public class DesktopMappingTests
{
    /// <summary>
    /// At 1000x800 the height limits the view: 800 * 9 / 16 = 450 wide, leaving (1000 - 450) / 2 =
    /// 275 at each side. At 1920x1080 the width 607.5 becomes 608, and at 3x1 the width 0.5625
    /// becomes 1, so the view does not vanish.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 800, 275, 0, 450, 800)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(3, 1, 1, 0, 1, 1)]
    public void The_game_view_is_the_largest_centred_9_by_16_area_of_the_window(int windowW, int windowH, int x, int y, int w, int h)
    {
        Assert.Equal(new ViewRect(x, y, w, h), ViewRect.Letterbox(windowW, windowH));
    }

    // The editor's shape: 1280x800 fills its own window; the game's window keeps the view portrait.
    [Theory]
    [InlineData(1280, 800, 1280, 800, 0, 0, 1280, 800)]
    [InlineData(1280, 800, 1920, 1080, 96, 0, 1728, 1080)]
    [InlineData(1280, 800, 540, 960, 0, 311, 540, 338)]
    [InlineData(540, 960, 1280, 800, 415, 0, 450, 800)]
    public void The_view_is_the_largest_centred_area_of_the_window_in_the_scene_s_shape(int shapeW, int shapeH, int windowW, int windowH, int x, int y, int w, int h)
    {
        // For 1280x800 in a 540x960 window the width limits: 540 * 800 / 1280 = 337.5, rounded to
        // 338, with (960 - 338) / 2 = 311 above.
        Assert.Equal(new ViewRect(x, y, w, h), ViewRect.Letterbox(windowW, windowH, new WindowShape(shapeW, shapeH)));
    }

    /// <summary>
    /// On 1366x768 both sides shrink together: 688 * 1.6 = 1100.8, given as 1100. A screen size of
    /// 0x0 leaves the shape's own size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 800)]
    [InlineData(1280, 1024, 1280, 800)]
    [InlineData(1366, 768, 1100, 688)]
    [InlineData(0, 0, 1280, 800)]
    public void A_window_opens_at_its_shape_s_size_or_smaller_to_fit_the_screen(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), GameWindow.FitWithin(new WindowShape(1280, 800), screenW, screenH));
    }

    /// <summary>
    /// Y is flipped: window point (285, 10) gives x = 285 - 275 = 10 and y = 800 - 10 = 790. Points
    /// outside are clamped to the nearest edge, and the bottom edge itself, y = 800, already counts
    /// as outside.
    /// </summary>
    [Theory]
    [InlineData(275f, 0f, true, 0f, 800f)]
    [InlineData(285f, 10f, true, 10f, 790f)]
    [InlineData(724f, 799f, true, 449f, 1f)]
    [InlineData(100f, 400f, false, 0f, 400f)]
    [InlineData(900f, 400f, false, 450f, 400f)]
    [InlineData(500f, 800f, false, 225f, 0f)]
    public void A_window_point_becomes_a_view_pixel_from_the_bottom_left_and_bars_are_outside(float wx, float wy, bool inside, float gx, float gy)
    {
        var view = new ViewRect(275, 0, 450, 800);

        var point = view.ToGameView(new Vector2(wx, wy), out var isInside);

        Assert.Equal(inside, isInside);
        Assert.Equal(new Vec2(gx, gy), point);
    }

    /// <summary>
    /// Scheme case and surrounding spaces do not matter, but a scheme must be there, and text that
    /// starts like a command option is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/board?x=1", true)]
    [InlineData("HTTP://EXAMPLE.ORG", true)]
    [InlineData("  https://example.org  ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("-a https://example.org", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string address, bool opened)
    {
        Assert.Equal(opened, WebAddress.IsWebAddress(address, out _));
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        var address = "https://example.org/a;rm -rf ~&b=$(id)";

        var start = DesktopPlatformServices.OpenerFor(address);

        Assert.False(start.UseShellExecute);
        // Single fails unless exactly one argument holds the host, and equality then shows that
        // the spaces and shell characters neither split nor changed the address.
        Assert.Equal(address, Assert.Single(start.ArgumentList, a => a.Contains("example.org", StringComparison.Ordinal)));
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd", "cmd.exe" });
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/tallwind")]
    [InlineData("relative/ignored", null)]
    [InlineData("", null)]
    public void The_data_folder_follows_XDG_DATA_HOME_when_it_is_absolute(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative or empty value counts as unset, so the expected folder falls back to
            // .local/share under the user's home.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "tallwind"), DesktopPlatformServices.DefaultDataFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
