/// <summary>
/// The keys of each play action, two at most, over the store: each action's keys are one string of key names
/// (its store key in <see cref="StoreKeyOf"/>), absent while they are the defaults. A key belongs to one action
/// at most, and the menu keys (Esc, Enter, Tab, Backspace, Delete, F11) to none. Reads follow the store as it is
/// now (<see cref="Refresh"/>): a stored text is parsed again only when it changed, so reading every frame allocates nothing. Esc is
/// the pause action's default and may be kept there, but no key press gives it back: on the controls page it cancels.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;

    public static readonly ControlAction[] Actions = [ControlAction.TapUp, ControlAction.JumpLeft, ControlAction.JumpRight, ControlAction.Pause, ControlAction.Checkpoint];

    private static readonly string[] StoreKeys = ["KEY_TAP_UP", "KEY_JUMP_LEFT", "KEY_JUMP_RIGHT", "KEY_PAUSE", "KEY_CHECKPOINT"];

    private static readonly Key[][] Defaults =
    [
        [Key.Space, Key.Up],
        [Key.Left, Key.None],
        [Key.Right, Key.None],
        [Key.Escape, Key.None],
        [Key.C, Key.None],
    ];

    private readonly IKeyValueStore store;
    private readonly Key[,] keys = new Key[5, SlotsPerAction];
    private readonly string?[] parsedTexts = new string?[5];

    public KeyBindings(IKeyValueStore store)
    {
        this.store = store;
        Refresh();
    }

    /// <summary>The store key that holds <paramref name="action"/>'s keys.</summary>
    public static string StoreKeyOf(ControlAction action) => StoreKeys[(int)action];

    /// <summary>The text a store holds for <paramref name="action"/> while its keys are the defaults (it is then absent).</summary>
    public static string DefaultTextOf(ControlAction action) => TextOf(Defaults[(int)action][0], Defaults[(int)action][1]);

    public static Key DefaultKey(ControlAction action, int slot) => Defaults[(int)action][slot];

    /// <summary>Keys that keep their work in the menus, so no action takes them. Esc still pauses play as its way back.</summary>
    public static bool IsMenuKey(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Backspace or Key.Delete or Key.F11;

    /// <summary>The key in <paramref name="slot"/> of <paramref name="action"/>, or <see cref="Key.None"/>, as of the last <see cref="Refresh"/>.</summary>
    public Key KeyOf(ControlAction action, int slot) => keys[(int)action, slot];

    /// <summary>The action <paramref name="key"/> is bound to, or null.</summary>
    public ControlAction? ActionOf(Key key)
    {
        Refresh();
        for (var a = 0; a < Actions.Length; a++)
        {
            for (var s = 0; s < SlotsPerAction; s++)
            {
                if (keys[a, s] == key && key != Key.None)
                {
                    return (ControlAction)a;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in <paramref name="slot"/> of <paramref name="action"/> and saves it. Refused, with
    /// nothing changed, for a menu key and for a key another action or the other slot already has.
    /// </summary>
    public BindResult Bind(ControlAction action, int slot, Key key)
    {
        Refresh();
        if (IsMenuKey(key))
        {
            return BindResult.MenuKey;
        }
        if (keys[(int)action, slot] == key)
        {
            return BindResult.Bound;
        }
        if (ActionOf(key) is not null)
        {
            return BindResult.Taken;
        }
        keys[(int)action, slot] = key;
        Save(action);
        return BindResult.Bound;
    }

    /// <summary>Empties <paramref name="slot"/> and saves; refused when it holds the action's only key.</summary>
    public BindResult Clear(ControlAction action, int slot)
    {
        Refresh();
        var other = keys[(int)action, 1 - slot];
        if (keys[(int)action, slot] == Key.None)
        {
            return BindResult.Bound;
        }
        if (other == Key.None)
        {
            return BindResult.LastKey;
        }
        keys[(int)action, slot] = Key.None;
        Save(action);
        return BindResult.Bound;
    }

    /// <summary>Every action back to its default keys: the store keys are removed.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            store.DeleteKey(StoreKeyOf(action));
        }
        Refresh();
    }

    /// <summary>Whether every action has its default keys.</summary>
    public bool AreDefaults()
    {
        Refresh();
        for (var a = 0; a < Actions.Length; a++)
        {
            for (var s = 0; s < SlotsPerAction; s++)
            {
                if (keys[a, s] != Defaults[a][s])
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The name a key is shown by, in the built-in font's capitals.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "ESC",
        Key.Control => "CTRL",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        Key.Plus => "=",
        Key.Minus => "-",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>Takes in what the store holds now; a text that is not keys the game knows, or that clashes, gives way to the defaults.</summary>
    public void Refresh()
    {
        var changed = false;
        for (var a = 0; a < Actions.Length; a++)
        {
            var text = store.GetString(StoreKeys[a], "");
            if (ReferenceEquals(text, parsedTexts[a]) || (parsedTexts[a] is { } last && last == text))
            {
                continue;
            }
            parsedTexts[a] = text;
            changed = true;
            if (!TryParse((ControlAction)a, text, out var first, out var second))
            {
                first = Defaults[a][0];
                second = Defaults[a][1];
            }
            keys[a, 0] = first;
            keys[a, 1] = second;
        }
        if (changed && HasClash())
        {
            // A store written by hand may give one key to two actions: the defaults have none.
            for (var a = 0; a < Actions.Length; a++)
            {
                keys[a, 0] = Defaults[a][0];
                keys[a, 1] = Defaults[a][1];
            }
        }
    }

    private bool HasClash()
    {
        for (var a = 0; a < Actions.Length * SlotsPerAction; a++)
        {
            var k = keys[a / SlotsPerAction, a % SlotsPerAction];
            for (var b = a + 1; k != Key.None && b < Actions.Length * SlotsPerAction; b++)
            {
                if (keys[b / SlotsPerAction, b % SlotsPerAction] == k)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool TryParse(ControlAction action, string text, out Key first, out Key second)
    {
        first = second = Key.None;
        if (text.Length == 0)
        {
            return false;
        }
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > SlotsPerAction)
        {
            return false;
        }
        for (var i = 0; i < parts.Length; i++)
        {
            // Names only: a number would parse as any value of the enum.
            if (!char.IsLetter(parts[i][0]) || !Enum.TryParse<Key>(parts[i], ignoreCase: false, out var key) || !Enum.IsDefined(key) || (IsMenuKey(key) && !(key == Key.Escape && action == ControlAction.Pause)))
            {
                return false;
            }
            if (i == 0)
            {
                first = key;
            }
            else
            {
                second = key;
            }
        }
        return first != second;
    }

    private static string TextOf(Key first, Key second) =>
        second == Key.None ? first.ToString() : first == Key.None ? second.ToString() : first + " " + second;

    private void Save(ControlAction action)
    {
        var a = (int)action;
        var k0 = keys[a, 0];
        var k1 = keys[a, 1];
        if (k0 == Defaults[a][0] && k1 == Defaults[a][1])
        {
            store.DeleteKey(StoreKeys[a]);
        }
        else
        {
            store.SetString(StoreKeys[a], TextOf(k0, k1));
        }
        Refresh();
    }
}

/// <summary>What became of a request to change a key.</summary>
public enum BindResult
{
    Bound,

    /// <summary>Another action, or the other slot of this one, has the key.</summary>
    Taken,

    /// <summary>The key keeps its work in the menus.</summary>
    MenuKey,

    /// <summary>The slot holds the action's only key.</summary>
    LastKey,
}
