/// <summary>The look-ups of what the ads pay into, above them.</summary>
internal static partial class SceneSingletons
{
    public static Tarnix.IRewardedAttempt? RewardedAttempt(Engine engine) => Seam<Tarnix.IRewardedAttempt>(engine);

    public static Tarnix.IRewardViews? RewardViews(Engine engine) => Seam<Tarnix.IRewardViews>(engine);
}
