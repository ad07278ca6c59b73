/// <summary>Ten pooled bursts of the blast power-up, shown in turn.</summary>
public sealed class BlastPlarticles : Component
{
    public void setparticlePosition(Vec3 pos)
    {
    }
}
