// Stored configurations rely on these values; the three enums are numbered differently on purpose.

public enum BannerAdType
{
    NONE = 0,
    NETWORK_A = 1,
    NETWORK_B = 2,
}

public enum InterstitialAdType
{
    NETWORK_B = 0,
    NETWORK_A = 1,
}

public enum RewardedAdType
{
    NETWORK_B = 0,
    NETWORK_A = 1,
    NONE = 2,
}
