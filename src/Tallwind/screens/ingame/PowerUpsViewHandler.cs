using System.Collections;
using Tarnix;

/// <summary>
/// The in-game power-up panel. A button with stock left spends one, puts its power-up in force in the
/// attempt's <see cref="PowerUpState"/> and locks all three buttons while its dial empties over the revive
/// time; the player and the obstacles read that state every frame. If the attempt stops playing first, the
/// activation stops where it is: buttons stay locked and the tint stays until <see cref="resetAllPowers"/>.
/// </summary>
public sealed class PowerUpsViewHandler : Component
{
    private static readonly ColorRGBA ShieldTint = new(0f, 1f, 0f, 1f);
    private static readonly ColorRGBA BlastTint = new(1f, 0f, 0f, 1f);

    /// <summary>The power-up in force in the running attempt; outside an attempt none is, and setting one does nothing.</summary>
    public PowerUpType powerUpType
    {
        get => State?.Kind ?? PowerUpType.NONE;
        set
        {
            if (SceneSingletons.Ingame(engine) is { } attempt)
            {
                attempt.powerUps.Set(value, attempt.reviveWaitTime);
            }
        }
    }

    public Button? shieldButton;
    public Button? speedButton;
    public Button? blastButton;
    public Image? shieldFillImage;
    public Image? speedFillImage;
    public Image? blastFillImage;
    public Text? shieldText;
    public Text? speedText;
    public Text? blastText;
    public int blastCount;
    public int shieldCount;
    public int speedCount;

    private PlayerProfile Profile => new(Store);

    private PowerUpState? State => SceneSingletons.Ingame(engine)?.powerUps;

    protected override void OnEnable()
    {
        var profile = Profile;
        shieldCount = profile.PowerUps(PowerUpType.SHIELD);
        speedCount = profile.PowerUps(PowerUpType.SPEED);
        blastCount = profile.PowerUps(PowerUpType.BLAST);
        ShowCount(shieldText, shieldCount);
        ShowCount(speedText, speedCount);
        ShowCount(blastText, blastCount);
        powerUpType = PowerUpType.NONE;
    }

    public void ShieldBUttonClicked()
    {
        if (shieldCount <= 0)
        {
            return;
        }
        Activate(PowerUpType.SHIELD, shieldFillImage, ShieldTint);
        shieldCount--;
        Profile.SetPowerUps(PowerUpType.SHIELD, shieldCount);
        ShowCount(shieldText, shieldCount);
    }

    /// <summary>Sets off a brake from the stock, when one is left.</summary>
    public void SpeedBUttonClicked()
    {
        if (speedCount <= 0)
        {
            return;
        }
        Activate(PowerUpType.SPEED, speedFillImage, null);
        speedCount--;
        Profile.SetPowerUps(PowerUpType.SPEED, speedCount);
        ShowCount(speedText, speedCount);
    }

    public void BlastBUttonClicked()
    {
        if (blastCount <= 0)
        {
            return;
        }
        Activate(PowerUpType.BLAST, blastFillImage, BlastTint);
        blastCount--;
        Profile.SetPowerUps(PowerUpType.BLAST, blastCount);
        ShowCount(blastText, blastCount);
    }

    /// <summary>Hides the dials, unlocks the buttons and clears the active power-up.</summary>
    public void resetAllPowers()
    {
        SetShown(shieldFillImage, false);
        SetShown(speedFillImage, false);
        SetShown(blastFillImage, false);
        SetInteractable(true);
        powerUpType = PowerUpType.NONE;
    }

    public IEnumerator CRFillingPowerUpsliderSlider(Image? image)
    {
        if (image is not null)
        {
            image.fillAmount = 1f;
        }
        var t = 0f;
        var duration = SceneSingletons.Ingame(engine)?.reviveWaitTime ?? 0f;
        while (t < duration)
        {
            if (SceneSingletons.Ingame(engine) is not { IngameState: IngameState.Ingame_Playing })
            {
                yield break;
            }
            t += Time.deltaTime;
            State?.CountDown(duration - t);
            if (image is not null)
            {
                image.fillAmount = 1f - MathF.Min(t / duration, 1f);
            }
            yield return null;
        }
        SetInteractable(true);
        TintPlayer(ColorRGBA.white);
        powerUpType = PowerUpType.NONE;
    }

    private void Activate(PowerUpType type, Image? fill, ColorRGBA? tint)
    {
        powerUpType = type;
        SetShown(fill, true);
        SetInteractable(false);
        StartCoroutine(CRFillingPowerUpsliderSlider(fill));
        if (tint is { } c)
        {
            TintPlayer(c);
        }
    }

    private void TintPlayer(ColorRGBA color)
    {
        if (SceneSingletons.Player(engine) is { spriteDrawer: { } drawer })
        {
            drawer.color = color;
        }
    }

    private void SetInteractable(bool value)
    {
        if (shieldButton is not null)
        {
            shieldButton.interactable = value;
        }
        if (speedButton is not null)
        {
            speedButton.interactable = value;
        }
        if (blastButton is not null)
        {
            blastButton.interactable = value;
        }
    }

    private static void SetShown(Image? image, bool shown) => image?.gameObject.SetActive(shown);

    private static void ShowCount(Text? label, int count)
    {
        if (label is not null)
        {
            StockBadge.Show(label, count);
        }
    }
}
