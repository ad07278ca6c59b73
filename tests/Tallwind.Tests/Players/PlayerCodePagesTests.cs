/*
 * Drives the two code pages by taps, typing and key presses, and checks both the page's texts and
 * the token left in the fixture's store. Open goes from the home screen through the settings to a
 * page, so each test calls it once, first. The copying platform is shared with the fixture, which
 * lets the export test see what the copy button handed over.
 */
using Tallwind.Platform;
using Tallwind.Tests.Flow;

namespace Tallwind.Tests.Players;

/// <summary>The settings' EXPORT and IMPORT pages through the real home screen.</summary>
public sealed class PlayerCodePagesTests
{
    private readonly CopyingPlatform platform = new();
    private readonly FlowFixture f;

    /// <summary>
    /// Built here because a field initializer cannot read another instance field. xUnit makes a new
    /// instance for each test, so the list of copied texts starts empty.
    /// </summary>
    public PlayerCodePagesTests() => f = new FlowFixture(platform: platform);

    private void OpenSettings()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.5);
        f.Tap(f.Home.settingBtnTrans!);
        Assert.True(f.Home.SettingView!.activeSelf);
    }

    /// <summary>
    /// Finds both objects by name and checks that the page is active in the hierarchy, so a button
    /// that opens nothing fails here and not later in the test.
    /// </summary>
    private T Open<T>(string button, string view)
        where T : Component
    {
        OpenSettings();
        f.Tap(f.Engine.Find(button)!.GetComponent<RectTransform>()!);
        var page = f.Engine.Find(view)!.GetComponent<T>()!;
        Assert.True(page.gameObject.activeInHierarchy);
        return page;
    }

    /// <summary>
    /// The step between typing and Enter gives the field a frame to take the text in before it is
    /// confirmed.
    /// </summary>
    private void TypeAndConfirm(ImportCodeViewController page, string text)
    {
        f.Engine.Input.Type(text);
        f.Step(1);
        f.Host.PressKey(Key.Enter);
        f.Step(2);
    }

    [Fact]
    public void Export_shows_the_store_s_token_as_its_code_copies_it_and_clears_it_on_closing()
    {
        var page = Open<ExportCodeViewController>("ExportButton", "ExportCodeView");

        var shown = page.codeTxt!.text;
        Assert.True(ExportCode.TryRead(shown, out var token, out var problem), problem);
        Assert.Equal(PlayerToken.Of(f.Store), token);
        // On the page the code is broken into three lines, and TryRead above still accepts it; the
        // copied text is compared with the grouped form instead.
        Assert.Equal(3, shown.Split('\n').Length);

        f.Tap(f.Engine.Find("CopyButton")!.GetComponent<RectTransform>()!);
        Assert.Equal(ExportCode.Grouped(ExportCode.Write(token)), Assert.Single(platform.copied));
        Assert.Equal(ExportCodeViewController.Copied, page.copiedTxt!.text);

        f.Host.PressKey(Key.Escape);
        f.Step(2);
        Assert.False(page.gameObject.activeInHierarchy);
        Assert.Equal("", page.codeTxt.text);
        Assert.True(f.Home.SettingView!.activeSelf);
    }

    [Fact]
    public void Import_takes_a_good_code_typed_in_and_a_bad_one_says_why_and_changes_nothing()
    {
        var before = PlayerToken.Of(f.Store);
        var other = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        // Grouped and in lower case, so the import also has to cope with dashes and small letters.
        var code = ExportCode.Grouped(ExportCode.Write(other)).ToLowerInvariant();
        var page = Open<ImportCodeViewController>("ImportButton", "ImportCodeView");
        Assert.True(page.codeInputField!.isFocused);

        // Dropping the last character leaves 51 that count; the dashes are not counted. The page
        // shows the reader's message in capitals.
        TypeAndConfirm(page, code[..^1]);
        Assert.Equal("THE CODE HAS 51 CHARACTERS; IT NEEDS 52.", page.answerTxt!.text);
        Assert.Equal(before, PlayerToken.Of(f.Store));

        // Emptied first, so that the good code is not added to anything the refused one left
        // behind.
        page.codeInputField.text = "";
        TypeAndConfirm(page, code);
        Assert.Equal(ImportCodeViewController.Imported, page.answerTxt.text);
        Assert.Equal(other, PlayerToken.Of(f.Store));
        Assert.Equal("", page.codeInputField.text);
    }

    private sealed class CopyingPlatform : IPlatformServices
    {
        public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "tallwind-code-pages-" + Guid.NewGuid().ToString("N"));
        public List<string> copied { get; } = new();

        public bool CopyText(string text)
        {
            copied.Add(text);
            return true;
        }

        public bool OpenFolder(string path) => false;
    }
}
