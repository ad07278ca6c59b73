/// <summary>
/// How far a level build has come, told to the window (<see cref="WindowState.ReportBusy"/>) every so many
/// elements, so the window can keep its pace while a large course is read and placed within one frame. A level
/// of fewer elements than one step never tells it anything.
/// </summary>
internal sealed class LevelBuildProgress(WindowState window)
{
    /// <summary>The part of the build the reading of the text takes, about what it costs beside the placing.</summary>
    public const float ReadShare = 0.2f;

    private int total = 1;
    private int placed;
    private bool told;

    /// <summary>The reading's own progress, 0..1 of the text.</summary>
    public void Read(float part) => Tell(ReadShare * part);

    /// <summary>The elements about to be placed, items and obstacles together.</summary>
    public void Placing(int elements) => total = Math.Max(1, elements);

    /// <summary>One more element placed.</summary>
    public void Placed()
    {
        if (++placed % LevelReading.ProgressEvery == 0)
        {
            Tell(ReadShare + ((1f - ReadShare) * placed / total));
        }
    }

    /// <summary>The whole build done: told only when a part of it was.</summary>
    public void Finished()
    {
        if (told)
        {
            window.ReportBusy(1f);
        }
    }

    private void Tell(float done)
    {
        told = true;
        window.ReportBusy(done);
    }
}
