/*
 * Checks what the share service hands to the outside: links for prepared posts, a screenshot file
 * and the addresses read from links.json. Link tests set the fields of a ShareManager on a bare
 * host and compare the finished text. Screenshot and settings tests give the host a temporary data
 * folder, so they work on real files. CountingCapture replaces the screen and gives each captured
 * frame its own shade, which lets a test tell which capture ended up in the file.
 */
using Tallwind.Platform;
using Tallwind.Tests.Desktop;
using Tarnix;

namespace Tallwind.Tests.Services;

/// <summary>The share service: its screenshot file, the share sheet's request, the prepared links and their settings.</summary>
public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has a folder of its own, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tallwind-share-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Expects form encoding: a space becomes a plus sign, hex digits are lower case, and other
    /// characters are escaped as UTF-8 bytes, so é gives the two bytes %c3%a9. The marks ~-_.*()
    /// pass unchanged. The language is escaped the same way, "en GB" giving en+GB.
    /// </summary>
    [Theory]
    [InlineData("Hey Guys! Check out my score: ", "Hey+Guys%21+Check+out+my+score%3a+")]
    [InlineData("a&b=c?d/e", "a%26b%3dc%3fd%2fe")]
    [InlineData("100% #1 @me", "100%25+%231+%40me")]
    [InlineData("é\n~-_.*()", "%c3%a9%0a~-_.*()")]
    public void The_tweet_link_carries_the_text_and_language_escaped(string text, string escaped)
    {
        var share = new HeadlessHost().Engine.CreateObject("share").AddComponent(new ShareManager { titterAddress = "https://x.example/intent/tweet", textToDisplay = text, tweetLanguage = "en GB" });

        Assert.Equal("https://x.example/intent/tweet?text=" + escaped + "&lang=en+GB", share.TweetLink());
    }

    /// <summary>
    /// The order of the parameters is fixed by the expected text, and without a picture the whole
    /// parameter is left out, not sent without a value.
    /// </summary>
    [Theory]
    [InlineData("", "https://f.example/dialog/feed?app_id=app&link=https://s.example/app&caption=My caption&description=Fun & easy")]
    [InlineData("https://p.example/a.png", "https://f.example/dialog/feed?app_id=app&link=https://s.example/app&picture=https://p.example/a.png&caption=My caption&description=Fun & easy")]
    public void The_feed_link_has_a_picture_between_link_and_caption_only_when_one_is_set(string picture, string link)
    {
        var share = new HeadlessHost().Engine.CreateObject("share").AddComponent(new ShareManager
        {
            feedDialogAddress = "https://f.example/dialog/feed",
            fbAppID = "app",
            appUrl = "https://s.example/app",
            pictureUrl = picture,
            caption = "My caption",
            description = "Fun & easy",
        });

        Assert.Equal(link, share.FeedLink());
    }

    [Fact]
    public void The_prepared_posts_open_only_as_web_addresses()
    {
        var host = new HeadlessHost();
        var share = host.Engine.CreateObject("share").AddComponent(new ShareManager { titterAddress = "https://x.example/t", feedDialogAddress = "https://f.example/d" });

        share.TwitterShare();
        share.FacebookShare();

        var opened = ((RecordingAddressOpener)host.Engine.Services.Opener).Opened;
        Assert.Equal(2, opened.Count);
        // Only the beginning is compared, because the remaining fields keep the defaults of
        // ShareManager, which this test does not pin down.
        Assert.StartsWith("https://x.example/t?text=Hey+Guys", opened[0], StringComparison.Ordinal);
        Assert.StartsWith("https://f.example/d?app_id=", opened[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Several_lost_lives_and_a_completion_leave_one_rgb_screenshot_of_the_last()
    {
        var capture = new CountingCapture();
        var platform = new NoPlatformServices { DataFolder = folder };
        var host = new HeadlessHost(platform: platform, capture: capture);
        var share = host.Engine.CreateObject("share").AddComponent<ShareManager>();

        for (var shot = 0; shot < 4; shot++)
        {
            share.CreateScreenshot();
            // The second request falls in the same frame as the first and must share its capture:
            // four rounds give 4 captures, not 8.
            share.CreateScreenshot();
            host.Step(1);
        }

        Assert.Equal(4, capture.captures);
        Assert.Equal([Path.Combine(folder, "screenshot.png")], Directory.GetFiles(folder));
        Assert.Equal(Path.Combine(folder, "screenshot.png"), share.ScreenshotPath);
        var png = PngFile.Read(share.ScreenshotPath);
        // Three channels means the alpha of the captured frame was dropped when the file was
        // written.
        Assert.Equal((3, 8, 4), (png.channels, png.width, png.height));
        // The fourth capture has shade 4 * 40 = 160, so this value proves that the file was
        // overwritten by the last screenshot and does not hold an earlier one.
        Assert.Equal(CountingCapture.Shade(4), png.rgba[0]);
    }

    /// <summary>
    /// A page missing from a valid file keeps its default, as the privacy page does in the first
    /// row. An address with another scheme, a value that is not a string, an unknown key or text
    /// that is not JSON refuses the file, and both defaults apply.
    /// </summary>
    [Theory]
    [InlineData("""{"storePage":"https://shop.example/tallwind"}""", true, "https://shop.example/tallwind", "https://tallwind.example/privacy")]
    [InlineData("""{"privacyPage":"javascript:alert(1)"}""", false, "https://tallwind.example/store", "https://tallwind.example/privacy")]
    [InlineData("""{"storePage":3}""", false, "https://tallwind.example/store", "https://tallwind.example/privacy")]
    [InlineData("""{"shop":"https://a.example"}""", false, "https://tallwind.example/store", "https://tallwind.example/privacy")]
    [InlineData("nope", false, "https://tallwind.example/store", "https://tallwind.example/privacy")]
    public void The_links_file_sets_web_addresses_only(string text, bool valid, string store, string privacy)
    {
        Assert.Equal(valid, LinkSettings.TryParse(text, out var links, out _));
        Assert.Equal((store, privacy), (links.storePage, links.privacyPage));
    }

    [Fact]
    public void The_hub_takes_the_links_of_the_data_folder_and_reports_a_bad_file()
    {
        File.WriteAllText(Path.Combine(folder, "links.json"), """{"storePage":"https://shop.example/tw","privacyPage":"https://shop.example/privacy"}""");
        var host = new HeadlessHost(platform: new NoPlatformServices { DataFolder = folder });
        var share = ServicesContent.BuildHub(host.Engine).ShareManager;
        Assert.Equal(("https://shop.example/tw", "https://shop.example/privacy"), (share.AppUrl, share.PrivacyUrl));

        // The first hub has already read its links, so the file can be overwritten. A second host
        // is needed because the links are taken when its hub is built, and its fresh log shows
        // exactly one line about the file.
        File.WriteAllText(Path.Combine(folder, "links.json"), "{");
        var second = new HeadlessHost(platform: new NoPlatformServices { DataFolder = folder });
        Assert.Equal("https://tallwind.example/store", ServicesContent.BuildHub(second.Engine).ShareManager.AppUrl);
        Assert.Single(second.Log.Lines, l => l.Contains("links.json", StringComparison.Ordinal));
    }

    /// <summary>A drawn frame of 8x4 pixels whose shade counts the captures.</summary>
    private sealed class CountingCapture : IScreenCapture
    {
        public int captures { get; private set; }

        /// <summary>
        /// Distinct up to capture 6, which gives 240; from 7 on the cast to byte wraps around.
        /// </summary>
        public static byte Shade(int capture) => (byte)(capture * 40);

        public ImageData? CaptureFrame()
        {
            // Counted before the pixels are filled, so the first frame has shade 40 and differs
            // from an untouched image.
            captures++;
            var image = new ImageData(8, 4);
            for (var i = 0; i < image.pixels.Length; i += 4)
            {
                // Only the first and the fourth byte of each pixel are set: the shade, which the
                // test reads back, and full opacity.
                image.pixels[i] = Shade(captures);
                image.pixels[i + 3] = 255;
            }
            return image;
        }

        public ImageData? RenderCamera(Camera camera, int width, int height) => null;
    }
}
