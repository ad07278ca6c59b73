using System.Collections;

/// <summary>
/// One level button of the selection screen: its number, a lock drawn over it while locked, the mark of the
/// current level, the player's and the board's best times, and the shake that answers a tap while locked.
/// </summary>
public sealed class level_button_new : Component
{
    /// <summary>How long and how far a locked tile shakes when tapped, in seconds and canvas units.</summary>
    public const float ShakeTime = 0.35f;

    public const float ShakeDistance = 18f;
    private const float ShakesPerSecond = 14f;

    /// <summary>The number's size and the height below it kept for the best time.</summary>
    public const float NumberFontSize = 72f;

    public const float NumberBottom = 18f;

    /// <summary>With the board's best on its own line too, the number stands higher and smaller.</summary>
    public const float LiftedNumberFontSize = 58f;

    public const float BoardBestHeight = 28f;

    private int unlockedValue;

    public Text? LevelText;

    /// <summary>Shown while the level is locked; the number shows once it is unlocked.</summary>
    public GameObject? lockImage;

    /// <summary>Shown on a completed level that has a replay: plays it for the player to watch.</summary>
    public Button? watchButton;

    /// <summary>Shown on the tile of the level the player is on.</summary>
    public GameObject? currentMark;

    /// <summary>The player's best time of the level, under the number; empty until the game keeps one.</summary>
    public Text? bestTimeText;

    /// <summary>The board's best time of the level, above the player's; empty while the board never told it.</summary>
    public Text? boardBestText;

    /// <summary>Shown on an unlocked level: opens the choice of a race beside a ghost or watching the record.</summary>
    public Button? raceButton;

    /// <summary>What shakes: the tile's face, inside the cell the grid places.</summary>
    public RectTransform? face;

    private Coroutine? shaking;

    /// <summary>Shown on an unlocked level: practises it, with checkpoints and apart from the player's progress.</summary>
    public Button? practiceButton;

    /// <summary>1 = unlocked, copied from the level's entry.</summary>
    public int unlocked
    {
        get => unlockedValue;
        set
        {
            unlockedValue = value;
            lockImage?.SetActive(value != 1);
            LevelText?.gameObject.SetActive(value == 1);
        }
    }

    public bool isCurrent
    {
        get => currentMark is { activeSelf: true };
        set => currentMark?.SetActive(value);
    }

    public bool isShaking => shaking is not null;

    /// <summary>Shows the player's best time and the board's; either may be empty.</summary>
    public void ShowTimes(string best, string top)
    {
        if (bestTimeText is not null)
        {
            bestTimeText.text = best;
        }
        if (boardBestText is not null)
        {
            boardBestText.text = top;
        }
        if (LevelText is not null)
        {
            var lifted = top.Length > 0;
            LevelText.fontSize = lifted ? LiftedNumberFontSize : NumberFontSize;
            LevelText.rectTransform.offsetMin = new Vec2(0f, lifted ? NumberBottom + BoardBestHeight : NumberBottom);
        }
    }

    /// <summary>A short shake from side to side, started again by a tap during one.</summary>
    public void Shake()
    {
        StopCoroutine(shaking);
        shaking = StartCoroutine(CRShake());
    }

    protected override void OnDisable()
    {
        shaking = null;
        if (face is not null)
        {
            face.anchoredPosition = Vec2.zero;
        }
    }

    // On the unscaled clock, as the menus' motions are; it dies down over its time.
    private IEnumerator CRShake()
    {
        // Out of place from the tap's own frame, so the answer is seen at once.
        var t = 1f / 60f;
        while (t < ShakeTime && face is not null)
        {
            var left = 1f - t / ShakeTime;
            face.anchoredPosition = new Vec2(ShakeDistance * left * MathF.Sin(t * ShakesPerSecond * 2f * MathF.PI), 0f);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        if (face is not null)
        {
            face.anchoredPosition = Vec2.zero;
        }
        shaking = null;
    }
}
