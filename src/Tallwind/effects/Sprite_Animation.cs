/// <summary>A flip-book: shows its frames in turn, one every <see cref="Ani_Play_Speed"/> seconds, while idling.</summary>
public sealed class Sprite_Animation : Component
{
    public Sprite[] Idle_Image = [];
    public int _now_Idle_ani_count;
    public float Ani_Play_Speed = 0.1f;
    public float Ani_Play_Time;
    public bool _idle;
    public SpriteRenderer? rend;

    protected override void Awake() => rend ??= gameObject.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        Ani_Play_Time += Time.deltaTime;
        if (Ani_Play_Time >= Ani_Play_Speed)
        {
            Ani_Play_Time = 0f;
            if (_idle)
            {
                Idle();
            }
        }
    }

    /// <summary>Steps to the next frame, back to the first after the last.</summary>
    public void Idle()
    {
        if (Idle_Image.Length == 0)
        {
            return;
        }
        _now_Idle_ani_count++;
        if (_now_Idle_ani_count >= Idle_Image.Length)
        {
            _now_Idle_ani_count = 0;
        }
        if (rend is not null)
        {
            rend.sprite = Idle_Image[_now_Idle_ani_count];
        }
    }

    /// <summary>Starts idling from the beginning: the next frame shown is frame 1, frame 0 comes after the wrap.</summary>
    public void Idle_Play()
    {
        _idle = true;
        _now_Idle_ani_count = 0;
    }
}
