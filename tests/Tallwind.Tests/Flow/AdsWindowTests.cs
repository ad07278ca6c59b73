using Tallwind.Tests.Desktop;

namespace Tallwind.Tests.Flow;

/// <summary>
/// The real program in a window, with quick ads from the data folder's ads.json: the last life of level 1
/// brings the revive offer, the revive button a drawn rewarded video, the video the level back with
/// full lives, and the end of the level the share panel with the screenshot the game wrote.
/// </summary>
[Slow]
public sealed class AdsWindowTests : IClassFixture<Display>, IDisposable
{
    private readonly Display display;
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-ads-window-").FullName;

    public AdsWindowTests(Display display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_revive_video_and_the_share_panel_are_drawn_over_the_game()
    {
        display.Require();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{"loadSeconds":0,"rewardedSeconds":2,"closableAfterSeconds":1}""");
        // The colour counts below are those of screens drawn at twice the pixels, whose smoothed edges add
        // shades (the flat ad screen has fewer at once), so it is drawn so whatever the renderer.
        File.WriteAllText(Path.Combine(data, "display.json"), """{"supersample": 2}""");
        // Each lone tap on the course jumps and falls back onto the start line: level 1's three lives go
        // twice over, with the revive video between; the revive button sits at two thirds of the view's
        // height and the end view's share button near its foot.
        var script = Path.Combine(folder, "script.json");
        File.WriteAllText(script, """
            [
              {"frame": 30, "tap": [0.5, 0.4]},
              {"frame": 170, "tap": [0.5, 0.4]},
              {"frame": 310, "tap": [0.5, 0.4]},
              {"frame": 450, "screenshot": "offer.png"},
              {"frame": 470, "tap": [0.5, 0.66]},
              {"frame": 540, "screenshot": "ad.png"},
              {"frame": 650, "screenshot": "revived.png"},
              {"frame": 660, "tap": [0.5, 0.4]},
              {"frame": 800, "tap": [0.5, 0.4]},
              {"frame": 940, "tap": [0.5, 0.4]},
              {"frame": 1100, "tap": [0.5, 0.918]},
              {"frame": 1150, "screenshot": "share.png"}
            ]
            """);

        var run = Run(["--level", "1", "--frames", "1151", "--script", script, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.Describe());
        var shots = new[] { "offer", "ad", "revived", "share" }.Select(n => (n, image: PngFile.Read(Path.Combine(folder, n + ".png")))).ToArray();
        foreach (var (name, image) in shots)
        {
            Assert.True(image.CountColours() >= 16, $"{name}: a drawn screen, not one flat colour ({image.CountColours()} colours)");
        }
        for (var i = 0; i < shots.Length; i++)
        {
            for (var j = i + 1; j < shots.Length; j++)
            {
                var changed = shots[i].image.ChangedFraction(shots[j].image);
                Assert.True(changed > 0.05, $"{shots[i].n} and {shots[j].n} should be different screens ({changed:P1} of the pixels differ)");
            }
        }
        var lost = PngFile.Read(Path.Combine(data, "screenshot.png"));
        Assert.Equal((3, shots[0].image.width, shots[0].image.height), (lost.channels, lost.width, lost.height));
        Assert.True(lost.CountColours() >= 16, "the last lost life's screenshot shows the game");
        Assert.Single(Directory.GetFiles(data, "*.png"));
    }

    private DesktopRun Run(string[] args) => DesktopProcess.Run(args, folder, env =>
    {
        env["DISPLAY"] = display.name;
        env["HOME"] = folder;
    });
}
