/// <summary>The look-up of the effect pools.</summary>
internal static partial class SceneSingletons
{
    public static EffectManager? Effects(Engine engine) => Of<EffectManager>(engine);
}
