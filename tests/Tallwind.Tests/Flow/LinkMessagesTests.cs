/*
 * Checks what the player reads after pressing buttons that open a page, copy text or open a
 * folder. Each test sets an opener with a fixed answer, goes to the home screen through Home,
 * presses the button and then reads a text and its colour. Results of the share panel appear in
 * its own status line. Failures of the store and privacy pages appear in the message held by the
 * ViewManager, which hides itself again.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Flow;

/// <summary>
/// What the player is told when a page or the share panel's action does not happen: the words of the share
/// panel's status line in a failure colour, and a message over the screen when the store or privacy page
/// cannot be opened. Buttons are pressed with the pointer in the real scenes; the platform here can neither
/// copy nor open a folder.
/// </summary>
public sealed class LinkMessagesTests
{
    private readonly ServiceSeams services = new();
    private readonly FlowFixture f;

    /// <summary>
    /// The fixture gets the same ServiceSeams object that the tests keep, so an Opener set later,
    /// before Home starts the scene, is the one in use.
    /// </summary>
    public LinkMessagesTests() => f = new FlowFixture(services: services);

    private ViewManager Views => f.Views;

    private Text Message => Views.messageText!;

    private SharePanelViewController SharePanel => f.Find<SharePanelViewController>()!;

    /// <summary>
    /// Waits until the home entry has played before anything is pressed. The addresses are set
    /// after the start, because the ShareManager is looked up from the running engine.
    /// </summary>
    private void Home()
    {
        f.Start(SceneNames.Home);
        f.Seconds(1.5);
        var share = ServicesManager.RegisteredFor(f.Engine)!.ShareManager;
        share.appUrl = "https://example.org/store";
        share.privacyUrl = "https://example.org/privacy";
    }

    /// <summary>
    /// Searches below the given root only, so a button of the same name elsewhere is not pressed.
    /// First throws when there is none.
    /// </summary>
    private void TapNamed(GameObject root, string name)
    {
        var all = new List<Button>();
        root.GetComponentsInChildren(all);
        f.Tap(all.First(b => b.gameObject.name == name));
    }

    /// <summary>
    /// Only the post button depends on the opener. Copying and opening a folder fail here whatever
    /// it answers, so they have no successful case.
    /// </summary>
    public static TheoryData<string, bool, string, string> Presses => new()
    {
        { "post", false, "COULD NOT OPEN THE POST PAGE", "failed" },
        { "post", true, "POST PAGE OPENED", "done" },
        { "copy", false, "COULD NOT COPY HERE", "failed" },
        { "folder", false, "COULD NOT OPEN THE FOLDER", "failed" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_share_panel_says_in_red_what_it_could_not_do_and_in_green_what_it_did(string button, bool opens, string status, string outcome)
    {
        services.Opener = new FixedOpener(opens);
        Home();
        f.Tap(f.Home.homeShareBtnTrans!);

        TapNamed(SharePanel.gameObject, button switch { "post" => "PostButton", "copy" => "CopyTextButton", _ => "OpenFolderButton" });

        Assert.Equal(status, SharePanel.statusText!.text);
        Assert.Equal(outcome == "done" ? ScreensPalette.Green : ScreensPalette.Red, SharePanel.statusText.color);
    }

    /// <summary>
    /// A null message means that the page opened and nothing may be shown.
    /// </summary>
    public static TheoryData<string, bool, string?> Pages => new()
    {
        { "rate on home", false, ViewManager.StorePageNotOpened },
        { "rate on home", true, null },
        { "privacy in the settings", false, ViewManager.PrivacyPageNotOpened },
        { "privacy in the settings", true, null },
        { "rate us dialogue", false, ViewManager.StorePageNotOpened },
        { "rate us dialogue", true, null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_that_cannot_be_opened_says_so_for_three_seconds(string button, bool opens, string? message)
    {
        services.Opener = new FixedOpener(opens);
        Home();
        switch (button)
        {
            case "rate on home":
                f.Tap(f.Home.rateAppBtnTrans!);
                break;
            case "privacy in the settings":
                f.Tap(f.Home.settingBtnTrans!);
                // This button belongs to the settings view, so the view has to be opened by the
                // tap before.
                TapNamed(f.Home.SettingView!, "PrivacyButton");
                break;
            default:
                Views.showRatUsDialogue();
                // The dialogue is opened from code and gets one frame before its button is
                // pressed.
                f.Step(1);
                TapNamed(Views.RatingDialogue!, "RateButton");
                break;
        }

        Assert.Equal(message is not null, Message.gameObject.activeInHierarchy);
        if (message is null)
        {
            return;
        }
        Assert.Equal(message, Message.text);
        Assert.Equal(ScreensPalette.Red, Message.color);
        // The two waits close in on the three seconds: the message is still there after 2.5 s and
        // gone after 3.1 s.
        f.Seconds(2.5);
        Assert.True(Message.gameObject.activeInHierarchy);
        f.Seconds(0.6);
        Assert.False(Message.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Gives the same answer for any address and opens nothing, so success and failure can both be
    /// played without a browser.
    /// </summary>
    private sealed class FixedOpener(bool opens) : IAddressOpener
    {
        public bool OpenAddress(string address) => opens;
    }
}
