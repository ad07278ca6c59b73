/// <summary>
/// The player's assists, typed, over the store: a slower game, extra lives, reduced motion and a colour-blind-safe
/// look. Like <see cref="PlayerProfile"/> nothing is cached; a value the store holds that no control could have
/// written (a speed of 37 or 500, a switch of 7) reads as the nearest setting the page offers.
/// </summary>
public readonly struct AssistSettings
{
    public const string GameSpeedKey = "ASSIST_GAME_SPEED";
    public const string ExtraLivesKey = "ASSIST_EXTRA_LIVES";
    public const string ReducedMotionKey = "ASSIST_REDUCED_MOTION";
    public const string ColourBlindLookKey = "ASSIST_COLOUR_BLIND_LOOK";

    public const int FullSpeed = 100;
    public const int SlowestSpeed = 50;
    public const int SpeedStep = 10;

    /// <summary>Lives an attempt gets on top of its level's while extra lives are on.</summary>
    public const int ExtraLifeCount = 3;

    /// <summary>The pace of a frame of play at full speed; every frame still steps 1/60 s of game time.</summary>
    public const int FullFrameRate = 60;

    /// <summary>While motion is reduced, one particle in this many is drawn.</summary>
    public const int ReducedParticleStride = 3;

    private readonly IKeyValueStore store;

    public AssistSettings(IKeyValueStore store) => this.store = store;

    /// <summary>Percent of the normal pace, 50 to 100 in steps of 10.</summary>
    public int GameSpeed
    {
        get => ValidSpeed(store.GetInt(GameSpeedKey, FullSpeed));
        set => store.SetInt(GameSpeedKey, ValidSpeed(value));
    }

    public bool ExtraLives
    {
        get => store.GetInt(ExtraLivesKey) == 1;
        set => store.SetInt(ExtraLivesKey, value ? 1 : 0);
    }

    /// <summary>No screen shake, no flashing, fewer particles drawn.</summary>
    public bool ReducedMotion
    {
        get => store.GetInt(ReducedMotionKey) == 1;
        set => store.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Every obstacle kind and the item carry a mark of their own, so none is told apart by colour alone.</summary>
    public bool ColourBlindLook
    {
        get => store.GetInt(ColourBlindLookKey) == 1;
        set => store.SetInt(ColourBlindLookKey, value ? 1 : 0);
    }

    /// <summary>Whether any assist is on: an attempt started so is marked and never stands as a record.</summary>
    public bool AnyOn => GameSpeed < FullSpeed || ExtraLives || ReducedMotion || ColourBlindLook;

    /// <summary>Frames a real second of play runs at the chosen speed: 30 at 50 %, 60 at full speed.</summary>
    public int FrameRate => FullFrameRate * GameSpeed / FullSpeed;

    /// <summary>Puts what the assists change in drawing into force in <paramref name="engine"/>; the simulation never reads it.</summary>
    public static void ApplyDrawing(Engine engine) =>
        engine.Rendering.particleStride = new AssistSettings(engine.Store).ReducedMotion ? ReducedParticleStride : 1;

    private static int ValidSpeed(int percent)
    {
        var clamped = Math.Clamp(percent, SlowestSpeed, FullSpeed);
        return (clamped + (SpeedStep / 2)) / SpeedStep * SpeedStep;
    }
}
