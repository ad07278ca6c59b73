/// <summary>Ten bursts of the blast power-up, made once and shown in turn where an obstacle was blasted.</summary>
public sealed class BlastPlarticles : Component
{
    private const int BurstCount = 10;

    public Template? blast;
    public int counter;

    protected override void Awake()
    {
        if (blast is null)
        {
            return;
        }
        for (var i = 0; i < BurstCount; i++)
        {
            var copy = blast.Create(engine, Vec3.zero);
            copy.SetActive(false);
            copy.transform.SetParent(transform);
        }
    }

    protected override void Start() => counter = 0;

    /// <summary>Shows the next burst at <paramref name="pos"/>; after the last one a request shows nothing and starts the round again.</summary>
    public void setparticlePosition(Vec3 pos)
    {
        if (counter < transform.childCount)
        {
            var burst = transform.GetChild(counter).gameObject;
            burst.SetActive(true);
            burst.transform.position = pos;
            counter++;
        }
        else
        {
            counter = 0;
        }
    }
}
