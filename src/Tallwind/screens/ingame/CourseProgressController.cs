using Tarnix;

/// <summary>
/// A thin bar on the playing view: how far up the course the player is, empty at the start line and full
/// at the finish line. It only reads the attempt; nothing in play depends on it.
/// </summary>
public sealed class CourseProgressController : Component
{
    public Image? fillImage;

    protected override void LateUpdate()
    {
        if (fillImage is null)
        {
            return;
        }
        var fraction = 0f;
        if (SceneSingletons.Ingame(engine) is { } ingame && SceneSingletons.Player(engine) is { } player)
        {
            fraction = ingame.IngameState == IngameState.Ingame_CompletedLevel ? 1f : Progress(ingame, player);
        }
        if (fillImage.fillAmount != fraction)
        {
            fillImage.fillAmount = fraction;
        }
    }

    // The course runs from the start position (y = 0) to the finish line.
    private static float Progress(IngameManager ingame, PlayerController player)
    {
        var finish = ingame.finishLineController is { } line ? line.transform.position.y : 0f;
        if (finish <= 0f)
        {
            return 0f;
        }
        return Math.Clamp(player.transform.position.y / finish, 0f, 1f);
    }
}
