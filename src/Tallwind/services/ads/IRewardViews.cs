namespace Tarnix;

/// <summary>
/// The views as a rewarded video pays through them: which reward is on offer, and the doubling's notice and
/// diamonds. The view manager is registered under it.
/// </summary>
public interface IRewardViews
{
    /// <summary>The reward the video on offer pays.</summary>
    RewardGiveType rewardOnOffer { get; }

    void ShowDoubleDiamond();

    /// <summary>Adds diamonds to the counter, which pays them into the store.</summary>
    void AddDiamonds(int count);
}
