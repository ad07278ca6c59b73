/// <summary>
/// The screen-level views by the scene that shows each. A scene's report shows its view, then hides the
/// others and the shop; a scene known to show none hides them all; any other name changes nothing.
/// </summary>
public sealed class SceneViews
{
    private readonly Dictionary<string, ViewController?> byScene = new(StringComparer.Ordinal)
    {
        [SceneNames.Home] = null,
        [SceneNames.Ingame] = null,
        [SceneNames.Loading] = null,
        [SceneNames.Character] = null,
        [SceneNames.LevelSelection] = null,
        [SceneNames.LevelEditor] = null,
    };

    /// <summary>The view of a scene, or null when it has none (or the name is not a scene's).</summary>
    public ViewController? this[string sceneName]
    {
        get => byScene.GetValueOrDefault(sceneName);
        set => byScene[sceneName] = value;
    }

    /// <summary>Shown by no scene, hidden by every report.</summary>
    public ViewController? shop { get; set; }

    /// <summary>False when the name is no scene's, and nothing changed.</summary>
    public bool Show(string sceneName)
    {
        if (!byScene.TryGetValue(sceneName, out var shown))
        {
            return false;
        }
        if (shown is not null)
        {
            shown.gameObject.SetActive(true);
            shown.OnShow();
        }
        Hide(shop, shown);
        foreach (var view in byScene.Values)
        {
            Hide(view, shown);
        }
        return true;
    }

    private static void Hide(ViewController? view, ViewController? shown)
    {
        if (view is not null && view != shown)
        {
            view.gameObject.SetActive(false);
        }
    }
}
