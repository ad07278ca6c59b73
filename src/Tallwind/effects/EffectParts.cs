/// <summary>Steps the pooled effects share.</summary>
internal static class EffectParts
{
    /// <summary>Puts a detached emitter back at the effect's origin, ready for the next use.</summary>
    public static void Reattach(ParticleEmitter? emitter, Transform effect)
    {
        if (emitter is null || emitter.isDestroyed)
        {
            return;
        }
        emitter.transform.SetParent(effect);
        emitter.transform.localPosition = Vec3.zero;
    }
}
