namespace Tallwind.Tests.Desktop;

/// <summary>The window draws the same view at once and at twice the pixels, over the level's background picture.</summary>
public sealed class SupersampleWindowTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-supersample-").FullName;

    public SupersampleWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Once_and_twice_the_pixels_draw_the_same_view_and_a_software_renderer_is_drawn_once()
    {
        display.Require();
        var once = Play("1", "drawing at 1x, display.json sets 1");
        var twice = Play("2", "drawing at 2x, display.json sets 2");
        // Under Xvfb the drawing is Mesa's, on the processor.
        var chosen = Play("\"auto\"", "drawing at 1x, a software renderer");

        foreach (var png in new[] { once, twice })
        {
            Assert.True(png.CountColours() >= 16, $"a drawn scene, not one flat colour ({png.CountColours()} colours)");
            // Down the left edge, where nothing of the course stands, the background picture's gradient shows.
            Assert.True(ColumnColours(png, 2) >= 8, $"the background picture shows ({ColumnColours(png, 2)} colours down the left edge)");
        }
        // Only the edges of shapes differ: the same frame of the same attempt at two resolutions.
        Assert.InRange(once.ChangedFraction(twice), 0.0, 0.03);
        Assert.Equal(0.0, once.ChangedFraction(chosen));
    }

    private PngFile Play(string supersample, string logged)
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, $"data{Guid.NewGuid():N}")).FullName;
        File.WriteAllText(Path.Combine(data, "display.json"), $$"""{"supersample": {{supersample}}}""");
        var shot = Path.Combine(folder, $"{Guid.NewGuid():N}.png");

        var run = DesktopProcess.Run(["--level", "40", "--frames", "60", "--screenshot", shot, "--data-dir", data], AppContext.BaseDirectory, env => env["DISPLAY"] = display.name);

        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Contains(logged, run.stderr, StringComparison.Ordinal);
        return PngFile.Read(shot);
    }

    private static int ColumnColours(PngFile png, int x)
    {
        var seen = new HashSet<int>();
        for (var y = png.height / 8; y < png.height * 3 / 4; y++)
        {
            var i = (y * png.width + x) * 4;
            seen.Add(png.rgba[i] << 16 | png.rgba[i + 1] << 8 | png.rgba[i + 2]);
        }
        return seen.Count;
    }
}
