/// <summary>The black cover shown while the loading scene loads its target, with a bar of the load's progress.</summary>
public sealed class LoadingViewController : ViewController
{
    public Image? blackPanelImg;
    public Image? progressFill;

    public override void OnShow()
    {
        blackPanelImg?.gameObject.SetActive(true);
        SetProgress(0f);
    }

    /// <summary>Fills the bar to the load's progress, 0..1.</summary>
    public void SetProgress(float progress)
    {
        if (progressFill is not null)
        {
            progressFill.fillAmount = progress;
        }
    }

    protected override void OnDisable() => blackPanelImg?.gameObject.SetActive(false);
}
