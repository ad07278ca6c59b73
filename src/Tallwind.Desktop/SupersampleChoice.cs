namespace Tallwind.Desktop;

/// <summary>
/// How many texture pixels each view pixel gets on each axis. Twice on each axis smooths shape edges but
/// fills four times the pixels, which a graphics card does in no time and a software renderer cannot do at
/// sixty frames a second. So: once on a software renderer, and once from the next level on when frames ran
/// late at twice; twice otherwise; or what the player's settings force. The factor changes only as a level
/// starts, never in the middle of an attempt.
/// </summary>
internal sealed class SupersampleChoice
{
    /// <summary>The factor where the machine keeps pace.</summary>
    public const int Sharp = 2;

    /// <summary>Frames a judgement of the pace needs at least: a scene's build alone makes a frame or two late.</summary>
    public const int JudgedFrames = 60;

    /// <summary>The share of late frames past which twice the pixels are too many for this machine.</summary>
    public const double LateShare = 0.1;

    private readonly SupersampleSetting setting;
    private int framesJudged;
    private int framesLate;
    private int scenesSeen;

    public SupersampleChoice(SupersampleSetting setting, string renderer)
    {
        this.setting = setting;
        this.renderer = renderer;
        isSoftware = IsSoftwareRenderer(renderer);
        (factor, reason) = setting switch
        {
            SupersampleSetting.Single => (1, $"{DisplaySettings.FileName} sets 1"),
            SupersampleSetting.Double => (Sharp, $"{DisplaySettings.FileName} sets 2"),
            _ when isSoftware => (1, "a software renderer"),
            _ when renderer.Length == 0 => (Sharp, "until frames run late (the renderer's name could not be read)"),
            _ => (Sharp, "not a software renderer"),
        };
    }

    /// <summary>The graphics driver's own name for its renderer (GL_RENDERER); empty when it could not be read.</summary>
    public string renderer { get; }

    public bool isSoftware { get; }

    public int factor { get; private set; }

    /// <summary>Why <see cref="factor"/> is what it is, for the log.</summary>
    public string reason { get; private set; }

    /// <summary>Drivers that draw with the processor name themselves so: Mesa's llvmpipe, softpipe and swrast, and the like.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>One frame's work, from its start to its picture shown, against the time a frame may last.</summary>
    public void FrameTook(double seconds, double budget)
    {
        framesJudged++;
        if (seconds > budget)
        {
            framesLate++;
        }
    }

    /// <summary>
    /// Called as each frame is drawn: when a scene has loaded since the last frame and it is the in-game scene, a
    /// level starts and its factor is decided. True when the factor changed.
    /// </summary>
    public bool BeforeDrawing(SceneManager scenes)
    {
        if (scenes.loads == scenesSeen)
        {
            return false;
        }
        scenesSeen = scenes.loads;
        return scenes.activeSceneName == SceneNames.Ingame && LevelStarting();
    }

    /// <summary>A level starts: the factor for its whole attempt. True when it changed.</summary>
    internal bool LevelStarting()
    {
        if (framesJudged < JudgedFrames)
        {
            return false; // too little seen yet: the frames go on counting towards the next level
        }
        var late = framesLate > framesJudged * LateShare;
        var share = (double)framesLate / framesJudged;
        framesJudged = 0;
        framesLate = 0;
        // Once is as low as it goes, and a factor the settings force stays; once twice has run late it is not
        // tried again this run, or the levels would take turns running late.
        if (!late || factor == 1 || setting != SupersampleSetting.Auto)
        {
            return false;
        }
        factor = 1;
        reason = $"{share:P0} of the frames at {Sharp}x ran late";
        return true;
    }
}
