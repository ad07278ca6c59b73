using Tallwind.Platform;
using Tallwind.Tests.Screens;

namespace Tallwind.Tests.Editor;

/// <summary>
/// The level editor in a headless run, driven through its real controls: taps on its buttons and fields, a
/// pointer pressed, moved and released over the world, keys and typing. Level files live in a folder of
/// the fixture's own; the player's store is a memory store behind the divertible one the game plays on. A
/// designer's editor (in a source checkout) reads and writes the project's level files over the packaged ones;
/// a player's reads only the packaged ones and keeps its own in the data folder's levels.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    public EditorFixture(int levelNumber, int packagedLevels = 5, bool designer = true, string leaveTo = "", ServiceSeams? services = null)
    {
        Folder = Directory.CreateTempSubdirectory("tallwind-editor-").FullName;
        for (var n = 1; n <= packagedLevels; n++)
        {
            Levels.Level(n, """{"NumberOfLifes":3,"ListCollectableItemData":[{"Position":{"x":0,"y":5,"z":0}}]}""");
        }
        Saved.SetInt(PlayerStoreKey.SAVED_LEVEL_PPK, 2);
        Saved.SetInt(PlayerStoreKey.PLAYER_DIAMONDS, 30);
        // Every frame is drawn, so a fault in what the editor draws shows in the log.
        IResources levels = designer ? new ProjectLevelResources(Levels, Folder) : Levels;
        Host = new HeadlessHost(store: new DivertibleKeyValueStore(Saved), resources: new OverlayResources(levels), painter: new DiscardingPainter(1280, 800), services: services);
        GameScenes.Register(Engine);
        LevelEditorContent.Open(Engine, levelNumber, Folder, PlayerLevels, writesGameLevels: designer, leaveTo: leaveTo);
        Frame();
        Frame();
    }

    public string Folder { get; }
    public LevelResources Levels { get; } = new();
    public MemoryKeyValueStore Saved { get; } = new();
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string Scene => Engine.Scenes.activeSceneName;
    public InputState Input => Engine.Input;

    public LevelEditorController Editor => Find<LevelEditorController>() ?? throw new InvalidOperationException("Not in the editor.");

    public FieldPanel Panel => Editor.fieldPanel!;

    public string LevelFile(int n) => Path.Combine(Folder, LevelManager.JsonPath(n));

    /// <summary>The data folder's levels, where the player's own levels are kept.</summary>
    public string PlayerLevels => Path.Combine(Folder, "data", LevelEditorSession.PlayerLevelsFolderName);

    public string PlayerLevelFile(int n) => Path.Combine(PlayerLevels, n + ".json");

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    public void Frame() => Engine.Frame();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>One frame under a close request; whether the game ends after it, as the window would.</summary>
    public bool FrameClosing(CloseRequest request)
    {
        Engine.Window.RequestClose(request);
        Frame();
        return Engine.Window.TakeEnd();
    }

    public T? Find<T>()
        where T : Component
    {
        var all = new List<T>();
        Engine.FindAll(all);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>A tap on the middle of a UI element: pressed in one frame, released in the next.</summary>
    public void Tap(string objectName)
    {
        var go = Engine.Find(objectName) ?? throw new InvalidOperationException($"No '{objectName}' on screen.");
        var r = RectTransform.Of(go).GetScreenRect();
        Input.PressPrimary(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Frame();
        Input.ReleasePrimary();
        Frame();
    }

    /// <summary>The pointer pressed on one world point, moved to another over a few frames, and released there.</summary>
    public void Drag(Vec2 from, Vec2 to)
    {
        Input.PressPrimary(Screen(from));
        Frame();
        for (var i = 1; i <= 4; i++)
        {
            Input.MovePrimary(Screen(from + (to - from) * (i / 4f)));
            Frame();
        }
        Input.ReleasePrimary();
        Frame();
    }

    /// <summary>A click on a world point: pressed in one frame, released in the next.</summary>
    public void Click(Vec2 world)
    {
        Input.PressPrimary(Screen(world));
        Frame();
        Input.ReleasePrimary();
        Frame();
    }

    /// <summary>Keys pressed together in one frame and released in the next.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Input.PressKey(key);
        }
        Frame();
        foreach (var key in keys)
        {
            Input.ReleaseKey(key);
        }
        Frame();
    }

    /// <summary>Taps a field of the panel, replaces its text by typing and confirms with Enter.</summary>
    public void TypeInto(InputField field, string text)
    {
        TapField(field);
        Retype(field, text);
    }

    /// <summary>A tap on a field: pressed in one frame, released in the next.</summary>
    public void TapField(InputField field)
    {
        var r = RectTransform.Of(field.gameObject).GetScreenRect();
        Input.PressPrimary(new Vec2(r.center.x, Engine.Screen.height - r.center.y));
        Frame();
        Input.ReleasePrimary();
        Frame();
    }

    /// <summary>Replaces the text of the focused field by typing and confirms with Enter.</summary>
    public void Retype(InputField field, string text)
    {
        if (!field.isFocused)
        {
            throw new InvalidOperationException($"'{field.gameObject.name}' does not have the focus.");
        }
        while (field.text.Length > 0)
        {
            Keys(Key.Backspace);
        }
        Input.Type(text);
        Frame();
        Keys(Key.Enter);
    }

    /// <summary>The panel's field for a record member of the selection.</summary>
    public InputField FieldFor(string member)
    {
        foreach (var (label, field) in Panel.objectRows)
        {
            if (label.gameObject.activeSelf && label.text == member)
            {
                return field;
            }
        }
        throw new InvalidOperationException($"No field {member} in the panel.");
    }

    /// <summary>The log's lines that say something failed to draw.</summary>
    public IEnumerable<string> DrawFaults => Host.Log.Lines.Where(l => l.Contains("failed to draw", StringComparison.Ordinal));

    public LevelData Captured() => LevelData.FromJson(Editor.manager.GetLevelData(Editor.levelNumber))!;

    public Vec2 Screen(Vec2 world)
    {
        var s = Camera.Main(Engine)!.WorldToScreenPoint(new Vec3(world.x, world.y, 0f));
        return new Vec2(s.x, s.y);
    }
}
