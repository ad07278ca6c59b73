using System.Collections;
using System.Globalization;
using System.Text;
using Tarnix;

/// <summary>
/// The level authoring tool of the editing scene: loads a level into the scene as copies of the templates,
/// clears them, captures the scene back into a level text, saves that text as the level's file with a
/// screenshot, creates the file of a new level, counts the levels and tells whether a level's file is empty.
/// Paths are relative to <see cref="projectFolder"/>, the working directory unless a host says otherwise.
/// </summary>
public sealed class LevelManager : Component, IObstacleTemplates
{
    public Template? collectableItemControlTemplate;

    /// <summary>The templates of every obstacle kind, one array per row of the table of kinds.</summary>
    public KindTemplates obstacleTemplates
    {
        get => templates ??= new();
        set => templates = value;
    }

    public int ssWidth = 340;
    public int ssHeight = 500;
    public int bitType = 32;
    public int numberOfLifes = 1;
    public ColorRGBA topBackgroundColor = ColorRGBA.white;
    public ColorRGBA bottomBackgroundColor = ColorRGBA.white;

    /// <summary>The folder the level and screenshot paths are relative to; empty for the working directory.</summary>
    public string projectFolder = "";

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    private readonly List<CollectableItemController> foundItems = new();
    private readonly List<ObstacleIdentifier> foundObstacles = new();

    // Made when first read, so a scene that gives its own set makes no empty one first.
    private KindTemplates? templates;

    /// <summary>Why the last file this tool wrote (level or screenshot) could not be written; null when it was.</summary>
    public string? fileProblem { get; private set; }

    public static string JsonPath(int levelNumber) => "Assets/_Tallwind/Resources/Levels/" + Number(levelNumber) + ".json";

    public static string ScreenshotPath(int levelNumber) => "Assets/_Tallwind/Screenshots/" + Number(levelNumber) + ".png";

    /// <summary>Clears the scene and places level <paramref name="levelNumber"/>'s objects for editing.</summary>
    /// <exception cref="FormatException">The packaged text is missing, empty, unreadable or no level; the scene is left cleared.</exception>
    public void LoadLevel(int levelNumber)
    {
        ClearScene();
        var text = engine.Resources.LoadText(LevelBuilder.ResourcePath(levelNumber))
            ?? throw new FormatException($"There is no level file \"{LevelBuilder.ResourcePath(levelNumber)}\".");
        var level = LevelData.FromJson(text) ?? throw new FormatException("The level file is empty.");
        Place(level);
    }

    /// <summary>Clears the scene and places the level of a text; as <see cref="LoadLevel"/>, for texts that are no packaged level.</summary>
    /// <exception cref="FormatException">The text is empty or no level; the scene is left cleared.</exception>
    public void LoadLevelText(string text)
    {
        ClearScene();
        Place(LevelData.FromJson(text) ?? throw new FormatException("The level file is empty."));
    }

    /// <summary>Destroys every placed item, then every obstacle kind by kind.</summary>
    public void ClearScene()
    {
        foundItems.Clear();
        engine.FindAll(foundItems);
        for (var i = 0; i < foundItems.Count; i++)
        {
            engine.Destroy(foundItems[i].gameObject);
        }
        foundItems.Clear();
        for (var k = 0; k < ObstacleKinds.All.Count; k++)
        {
            foundObstacles.Clear();
            engine.FindAll(foundObstacles);
            for (var i = 0; i < foundObstacles.Count; i++)
            {
                if (!foundObstacles[i].isDestroyed && foundObstacles[i].obstacleType == ObstacleKinds.All[k].Type)
                {
                    engine.Destroy(foundObstacles[i].gameObject);
                }
            }
        }
        foundObstacles.Clear();
    }

    /// <summary>The scene as a level text: lives and background colours, then every item and obstacle in scene order.</summary>
    /// <exception cref="ArgumentException">A value is not a finite number, which a level file cannot hold.</exception>
    public string GetLevelData(int levelNumber) => Capture(levelNumber).ToJson();

    /// <summary>The scene as a level record, as <see cref="GetLevelData"/> writes it.</summary>
    public LevelData Capture(int levelNumber)
    {
        var level = new LevelData
        {
            LevelNumber = levelNumber,
            NumberOfLifes = numberOfLifes,
            topBackgroundColorHex = Utilities.ColorToHex(topBackgroundColor),
            bottomBackgroundColorHex = Utilities.ColorToHex(bottomBackgroundColor),
        };
        foundItems.Clear();
        engine.FindAll(foundItems);
        for (var i = 0; i < foundItems.Count; i++)
        {
            level.ListCollectableItemData.Add(new CollectableItemData { Position = foundItems[i].transform.position });
        }
        foundItems.Clear();
        foundObstacles.Clear();
        engine.FindAll(foundObstacles);
        for (var i = 0; i < foundObstacles.Count; i++)
        {
            var identifier = foundObstacles[i];
            if (ObstacleKinds.Of(identifier.obstacleType) is { } kind && kind.Capture(identifier) is { } data)
            {
                kind.Add(level, data);
            }
        }
        foundObstacles.Clear();
        return level;
    }

    /// <summary>
    /// Starts the screenshot and writes the captured text to the level's file. The file is written beside
    /// the old one and renamed over it, so a crash while saving leaves the old level whole.
    /// </summary>
    public void SaveLevel(int levelNumber) => SaveLevelTo(levelNumber, FullPath(JsonPath(levelNumber)), FullPath(ScreenshotPath(levelNumber)), ownerOnly: false);

    /// <summary>
    /// Saves as <see cref="SaveLevel"/> does, to <paramref name="levelFile"/> with its picture at
    /// <paramref name="screenshotFile"/>; <paramref name="ownerOnly"/> for a player's own levels, which live in
    /// the data folder and are readable by their owner only, as everything there is.
    /// </summary>
    public void SaveLevelTo(int levelNumber, string levelFile, string screenshotFile, bool ownerOnly)
    {
        StartCoroutine(SnapShot(ssWidth, ssHeight, levelNumber, screenshotFile, ownerOnly));
        string text;
        try
        {
            text = GetLevelData(levelNumber);
        }
        catch (ArgumentException e)
        {
            Fail($"Level {levelNumber} was not saved: {e.Message}");
            return;
        }
        if (WriteFileAtomically(levelFile, Utf8WithoutMark.GetBytes(text), ownerOnly) is { } problem)
        {
            Fail($"Level {levelNumber} was not saved: {problem}");
            return;
        }
        fileProblem = null;
    }

    public void TakeScreenshot(int levelNumber) => StartCoroutine(SnapShot(ssWidth, ssHeight, levelNumber));

    /// <summary>Renders the main camera at the end of this frame into a width x height PNG at the level's screenshot path.</summary>
    public IEnumerator SnapShot(int width, int height, int levelNumber) => SnapShot(width, height, levelNumber, FullPath(ScreenshotPath(levelNumber)), ownerOnly: false);

    private IEnumerator SnapShot(int width, int height, int levelNumber, string file, bool ownerOnly)
    {
        yield return WaitForEndOfFrame.Instance;
        if (Camera.Main(engine) is not { } camera)
        {
            yield break;
        }
        // A host that draws nothing (headless) has no picture to give; that is no failure of the level.
        if (engine.Capture.RenderCamera(camera, width, height) is not { } image)
        {
            yield break;
        }
        if (WriteFileAtomically(file, image.ToPng(), ownerOnly) is { } problem)
        {
            Fail($"The screenshot of level {levelNumber} was not written: {problem}");
        }
    }

    /// <summary>Creates an empty file for the level after the last one, truncating one already there.</summary>
    public void CreateLevel()
    {
        var path = FullPath(JsonPath(GetTotalLevel() + 1));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Create(path).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"The new level file was not made: {e.Message}");
        }
    }

    public int GetTotalLevel() => engine.Resources.Count("Levels");

    /// <summary>Every reason the level cannot be placed whole from this tool's templates; empty when it can.</summary>
    public List<string> Problems(LevelData level)
    {
        var problems = new List<string>();
        if (level.ListCollectableItemData.Count > 0 && collectableItemControlTemplate is null)
        {
            problems.Add("The scene has no collectable item template.");
        }
        for (var k = 0; k < ObstacleKinds.All.Count; k++)
        {
            ObstacleKinds.All[k].Check(level, this, problems, firstOnly: false);
        }
        return problems;
    }

    /// <summary>Whether the level's file holds only white space; a file that cannot be read holds nothing either.</summary>
    public bool IsLevelNullData(int levelNumber)
    {
        try
        {
            return string.IsNullOrWhiteSpace(File.ReadAllText(FullPath(JsonPath(levelNumber))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>A path of this tool, as the file system finds it.</summary>
    public string FullPath(string relative) => projectFolder.Length == 0 ? relative : Path.Combine(projectFolder, relative);

    private static string Number(int levelNumber) => levelNumber.ToString(CultureInfo.InvariantCulture);

    private void Place(LevelData level)
    {
        numberOfLifes = level.NumberOfLifes;
        if (level.topBackgroundColorHex.Length > 0)
        {
            topBackgroundColor = Utilities.TryHexToColor(level.topBackgroundColorHex, out ColorRGBA top) ? top : topBackgroundColor;
        }
        if (level.bottomBackgroundColorHex.Length > 0)
        {
            bottomBackgroundColor = Utilities.TryHexToColor(level.bottomBackgroundColorHex, out ColorRGBA bottom) ? bottom : bottomBackgroundColor;
        }
        if (collectableItemControlTemplate is { } itemTemplate)
        {
            foreach (var item in level.ListCollectableItemData)
            {
                itemTemplate.Create(engine, item.Position);
            }
        }
        for (var k = 0; k < ObstacleKinds.All.Count; k++)
        {
            var kind = ObstacleKinds.All[k];
            var templates = kind.TemplatesIn(this);
            for (var i = 0; i < kind.ElementCount(level); i++)
            {
                var data = kind.ElementAt(level, i);
                if (PoolManager.Find(templates, data.ObstacleID) is not { } template)
                {
                    engine.Log.Error($"The {kind.Name} {i + 1} names the template {Quoted.Text(data.ObstacleID)}, which does not exist; it is left out.");
                    continue;
                }
                kind.SetUp(template.Create(engine), data);
            }
        }
    }

    private void Fail(string problem)
    {
        fileProblem = problem;
        engine.Log.Error(problem);
    }

    /// <summary>
    /// Writes a file beside the old one and renames it over it, so readers see the old file or the new one,
    /// never half of one; the reason when it could not be written, else null. An <paramref name="ownerOnly"/>
    /// file (and a folder made for it) is readable by its owner only; the rename keeps that.
    /// </summary>
    internal static string? WriteFileAtomically(string path, byte[] bytes, bool ownerOnly = false)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            else
            {
                Directory.CreateDirectory(folder);
            }
            using (var file = new FileStream(temporary, ownerOnly ? OwnerOnlyFile.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None) : new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write }))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temporary);
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind holds nothing the level needs.
        }
    }
}
