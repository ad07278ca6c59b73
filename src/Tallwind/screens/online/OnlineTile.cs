/// <summary>One tile of the community levels screen: its two lines and the button a tap plays it by.</summary>
public sealed class OnlineTile : Component
{
    public Text? titleTxt;
    public Text? aboutTxt;
    public Text? recordTxt;
}
