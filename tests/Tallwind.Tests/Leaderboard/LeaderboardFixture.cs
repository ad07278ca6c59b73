using Tallwind.Platform;
using Tallwind.Tests.Flow;
using Tarnix;

namespace Tallwind.Tests.Leaderboard;

/// <summary>
/// The game's own scenes with the leaderboard talking to a board over the HTTP seam. Against a real
/// service, each frame first waits for the answers in flight, so a run takes the same frames however
/// slow the machine.
/// </summary>
internal sealed class LeaderboardFixture
{
    private readonly TrackedRequests http;

    public LeaderboardFixture(IHttpRequests requests, OnlineBoard? board, MemoryKeyValueStore? store = null, bool awaitAnswers = false)
    {
        Flow = new FlowFixture(store);
        http = new TrackedRequests(requests, awaitAnswers);
        Flow.Engine.Services.Http = http;
        Flow.Engine.Services.Board = board;
    }

    public FlowFixture Flow { get; }
    public Engine Engine => Flow.Engine;
    public MemoryKeyValueStore Store => Flow.Store;
    public IReadOnlyList<string> Log => Flow.Host.Log.Lines;
    public LeaderboardViewController Window => (LeaderboardViewController)Flow.Home.leaderboardView!;
    public LeaderboardManager Client => ServicesManager.RegisteredFor(Engine)!.LeaderboardManager;

    /// <summary>The rows shown, top first.</summary>
    public LeaderboardItemController[] Rows => [.. Window.listLeaderboardItemControl.Where(r => r.gameObject.activeInHierarchy)];

    public string[] RowTexts => [.. Rows.Select(r => r.usernameTxt!.text + " / " + r.levelTxt!.text)];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            http.AwaitAnswers();
            Flow.Step(1);
        }
    }

    public void Seconds(double seconds) => Step((int)Math.Round(seconds * 60));

    /// <summary>Home, then the trophy button, through to the frame after the window has had its connectivity answer.</summary>
    public void OpenWindow()
    {
        if (Flow.Scene != SceneNames.Home)
        {
            Flow.Start(SceneNames.Home);
            Seconds(1.2);
        }
        Tap(Flow.Home.leaderboardBtnTrans!);
        for (var i = 0; i < 120 && !Window.gameObject.activeSelf; i++)
        {
            Step();
        }
        Assert.True(Window.gameObject.activeSelf, "the window opened");
        Step(2);
    }

    /// <summary>
    /// The window's close button, then the settings panel's, which the trophy button opened under the window;
    /// through to the home screen at rest again.
    /// </summary>
    public void CloseWindow()
    {
        Tap(CloseButton);
        Tap(Child(Flow.Home.SettingView!, "CloseButton").GetComponent<Button>()!);
        Seconds(1.5);
    }

    /// <summary>Lists every row the listing makes, a row each 0.05 s, and a little more.</summary>
    public void FinishListing(int rows = 40) => Seconds(rows * 0.05 + 0.2);

    public void Type(string text)
    {
        Engine.Input.Type(text);
        Step();
    }

    public void Key(Key key)
    {
        Flow.Host.PressKey(key);
        Step();
    }

    /// <summary>A tap lands with its release, a frame after the press.</summary>
    public void Tap(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        Flow.Host.Press(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Step(2);
    }

    public void Tap(Component c) => Tap(RectTransform.Of(c.gameObject));

    public Button Button(GameObject panel, string name) => Child(panel, name).GetComponent<Button>()!;

    public Button ConfirmButton => Button(Window.setUsernameView!, "ConfirmButton");

    public Button CloseButton => Child(Window.gameObject, "CloseButton").GetComponent<Button>()!;

    /// <summary>Types a name into the focused field and presses the confirm button.</summary>
    public void ChooseName(string name)
    {
        Window.usernameInputField!.text = "";
        Tap(Window.usernameInputField);
        Type(name);
        Tap(ConfirmButton);
        Step(2);
    }

    private static GameObject Child(GameObject root, string name)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(r => r.gameObject).First(g => g.name == name);
    }

    /// <summary>Notes the requests in flight, and waits for them before a frame when asked to.</summary>
    private sealed class TrackedRequests(IHttpRequests inner, bool awaitAnswers) : IHttpRequests
    {
        private readonly List<Task> pending = new();

        public Task<HttpAnswer> GetAsync(string address)
        {
            var task = inner.GetAsync(address);
            pending.Add(task);
            return task;
        }

        public Task<HttpAnswer> PostJsonAsync(string address, string json)
        {
            var task = inner.PostJsonAsync(address, json);
            pending.Add(task);
            return task;
        }

        public void AwaitAnswers()
        {
            if (awaitAnswers && pending.Count > 0)
            {
                // A guard against a hung service, not a measure of time: a healthy loopback board answers at once.
                Assert.True(Task.WaitAll([.. pending], TimeSpan.FromSeconds(30)), "the board answered");
            }
            pending.Clear();
        }
    }
}
