/// <summary>
/// The controls page: shows each play action's keys and changes them. A key button asks for a key; the next key
/// pressed takes the place (refused with the reason when another action has it or it belongs to the menus), Esc
/// leaves it as it was and Backspace or Delete empties it, unless it is the action's only key. RESET gives every
/// action its default keys. Every change is saved at once. Esc, B or the cross leave the page for the settings.
/// </summary>
public sealed class ControlsPageViewController : ViewController
{
    public const string Hint = "CHOOSE A KEY TO CHANGE IT\nESC ALWAYS PAUSES AND GOES BACK";
    public const string ResetDone = "EVERY ACTION HAS ITS FIRST KEYS AGAIN";

    /// <summary>One label per key slot, action by action; set by the builder.</summary>
    public Text[] slotLabels = [];

    public Text? message;

    public GameObject? page;

    private readonly Action<Key> takeKey;
    private KeyBindings? bindings;
    private int listening = -1;
    private long listenFrame;

    public ControlsPageViewController() => takeKey = TakeKey;

    public bool isOpen => page is { activeInHierarchy: true };

    /// <summary>The slot waiting for a key (action times two plus slot), or -1.</summary>
    public int listeningSlot => listening;

    private KeyBindings Bindings => bindings ??= SceneSingletons.Keys(engine)?.bindings ?? new KeyBindings(Store);

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        // A tap anywhere but on a key button leaves the slot as it was.
        if (listening >= 0 && Input.primaryPressed && listenFrame != Time.frameCount)
        {
            StopListening();
            Show(Hint);
        }
    }

    /// <summary>Opens the page over the settings.</summary>
    public void Open()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        page?.SetActive(true);
        Bindings.Refresh();
        Show(Hint);
    }

    public void CloseBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        StopListening();
        page?.SetActive(false);
    }

    /// <summary>Waits for the key of one slot: action times two plus the slot.</summary>
    public void SlotBtn(int index)
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        if (SceneSingletons.Keys(engine) is not { } keys)
        {
            return;
        }
        listening = index;
        listenFrame = Time.frameCount;
        keys.BeginCapture(takeKey);
        Show($"PRESS A KEY FOR {ControlsPageContent.NameOf(ActionAt(index))}\nESC: KEEP IT  -  BACKSPACE: EMPTY IT");
    }

    public void ResetBtn()
    {
        SceneSingletons.Views(engine)?.PlayClickButtonSound();
        StopListening();
        Bindings.ResetToDefaults();
        Show(ResetDone);
    }

    private void TakeKey(Key key)
    {
        var index = listening;
        StopListening();
        if (index < 0)
        {
            return;
        }
        var action = ActionAt(index);
        var slot = index % KeyBindings.SlotsPerAction;
        var name = ControlsPageContent.NameOf(action);
        if (key == Key.Escape)
        {
            Show(Hint);
            return;
        }
        if (key is Key.Backspace or Key.Delete)
        {
            Show(Bindings.Clear(action, slot) == BindResult.LastKey ? $"{name} NEEDS A KEY" : $"{name}: ONE KEY LESS");
            return;
        }
        var taken = Bindings.ActionOf(key);
        switch (Bindings.Bind(action, slot, key))
        {
            case BindResult.Taken:
                Show($"{KeyBindings.NameOf(key)} IS ALREADY {ControlsPageContent.NameOf(taken!.Value)}");
                break;
            case BindResult.MenuKey:
                Show($"{KeyBindings.NameOf(key)} STAYS WITH THE MENUS");
                break;
            default:
                Show($"{name}: {KeyBindings.NameOf(key)}");
                break;
        }
    }

    private void StopListening()
    {
        if (listening >= 0)
        {
            listening = -1;
            SceneSingletons.Keys(engine)?.EndCapture();
            ShowKeys();
        }
    }

    private void Show(string text)
    {
        if (message is not null)
        {
            message.text = text;
        }
        ShowKeys();
    }

    private void ShowKeys()
    {
        for (var i = 0; i < slotLabels.Length; i++)
        {
            slotLabels[i].text = i == listening ? "..." : KeyBindings.NameOf(Bindings.KeyOf(ActionAt(i), i % KeyBindings.SlotsPerAction));
        }
    }

    private static ControlAction ActionAt(int index) => (ControlAction)(index / KeyBindings.SlotsPerAction);
}
