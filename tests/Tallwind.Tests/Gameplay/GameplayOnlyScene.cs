using Tallwind.Platform;

namespace Tallwind.Tests.Gameplay;

/// <summary>"Ingame" with its effect pools and gameplay side only: no view manager, no services hub.</summary>
internal static class GameplayOnlyScene
{
    /// <summary>Loads the scene with <paramref name="levelText"/> as level 1 and runs <paramref name="frames"/> frames.</summary>
    public static (HeadlessHost host, GameplayScene scene) Start(string levelText, int frames = 1)
    {
        var host = new HeadlessHost(store: new MemoryKeyValueStore(), resources: new LevelTexts().Level(1, levelText));
        GameplayScene? scene = null;
        host.Engine.Scenes.Register("Ingame", e =>
        {
            EffectsContent.BuildEffectManager(e);
            scene = GameplayContent.Build(e, 0, EffectsContent.BuildBlastParticles(e));
        });
        host.Engine.Scenes.LoadScene("Ingame");
        host.Step(frames);
        return (host, scene!);
    }
}
