namespace Tarnix;

/// <summary>What the pending rewarded video pays for.</summary>
public enum RewardGiveType
{
    REVIVE_REWARD = 0,
    DIAMOND_REWARD = 1,
}
