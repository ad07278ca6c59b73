using Tarnix;

/// <summary>The services hub: sound with its synthesised clips, sharing, advertising, the character list, the leaderboard client and the keeper of cleared runs.</summary>
public static class ServicesContent
{
    /// <summary>Builds the hub once per run; later calls return the hub already registered.</summary>
    public static ServicesManager BuildHub(Engine engine)
    {
        if (ServicesManager.RegisteredFor(engine) is { } existing)
        {
            return existing;
        }
        var hub = engine.CreateObject("ServicesManager");
        var sound = BuildSound(engine, hub);
        var share = hub.AddComponent<ShareManager>();
        share.UseLinks(LinkSettings.Load(engine.Platform.DataFolder, engine.Log));
        var ads = BuildAds(engine, hub);
        var characters = Characters.Build(engine, hub);
        var leaderboard = hub.AddComponent<LeaderboardManager>();
        if (engine.Services.Board is { } board)
        {
            leaderboard.UseBoard(board);
        }
        // The hub lasts the whole run, so it listens for as long as the seams do.
        engine.Services.BoardArrived += leaderboard.UseBoard;
        hub.AddComponent<RunKeeper>();
        return hub.AddComponent(new ServicesManager
        {
            soundManager = sound,
            shareManager = share,
            adManager = ads,
            characterContainer = characters,
            leaderboardManager = leaderboard,
        });
    }

    /// <summary>
    /// Every third game over from level 5 on shows an interstitial 0.2 s later, from network A if it has
    /// one, else from network B; rewarded videos come from network B first.
    /// </summary>
    private static AdManager BuildAds(Engine engine, GameObject hub)
    {
        var networkA = engine.CreateObject("AdNetworkA", hub).AddComponent<AdNetworkAController>();
        var networkB = engine.CreateObject("AdNetworkB", hub).AddComponent<AdNetworkBController>();
        return hub.AddComponent(new AdManager
        {
            networkAController = networkA,
            networkBController = networkB,
            listShowInterstitialAdConfig =
            {
                new InterstitialAdConfig
                {
                    GameStateForShowingAd = IngameState.Ingame_GameOver,
                    GameStateCountForShowingAd = 3,
                    ShowAdDelay = 0.2f,
                    ListInterstitialAdType = { InterstitialAdType.NETWORK_A, InterstitialAdType.NETWORK_B },
                },
            },
            listRewardedAdType = { RewardedAdType.NETWORK_B, RewardedAdType.NETWORK_A },
        });
    }

    private static SoundManager BuildSound(Engine engine, GameObject hub)
    {
        var go = engine.CreateObject("SoundManager", hub);
        var effects = engine.CreateObject("SoundSource", go).AddComponent<AudioSource>();
        var music = engine.CreateObject("MusicSource", go).AddComponent<AudioSource>();
        music.volume = 0.1f;
        var collects = GameSounds.Collects();
        var collectClips = new SoundClip[collects.Length];
        for (var i = 0; i < collects.Length; i++)
        {
            collectClips[i] = new SoundClip(collects[i]);
        }
        return go.AddComponent(new SoundManager
        {
            soundSource = effects,
            musicSource = music,
            background = new SoundClip(GameSounds.BackgroundTune()),
            button = new SoundClip(GameSounds.Click()),
            hitObstacle = new SoundClip(GameSounds.Hit()),
            completedLevel = new SoundClip(GameSounds.LevelCompleted()),
            levelFailed = new SoundClip(GameSounds.LevelFailed()),
            tick = new SoundClip(GameSounds.Tick()),
            collects = collectClips,
        });
    }
}
