namespace Tallwind.Generation;

/// <summary>Plays a run of taps on a level text, as a clearing run is checked: no revive, and play stops at the attempt's end.</summary>
internal static class ProofPlay
{
    public const int FramesAfterLastTap = 600;
    public const int MaxFrames = 72_000;

    /// <summary>Whether the taps finish the level with no life lost, and the frames they took (or played, if not).</summary>
    public static (bool completed, int frames, string reason) Play(string levelText, IReadOnlyList<ProofTap> taps)
    {
        var world = new CourseWorld(levelText);
        var lives = -1;
        foreach (var tap in taps)
        {
            world.TapAt(tap.frame, tap.x);
        }
        var last = taps.Count == 0 ? 0 : taps[^1].frame;
        var limit = Math.Min(MaxFrames, last + FramesAfterLastTap);
        // Before its first frame the attempt has not started, whatever its state reads.
        while (world.Frame == 0 || (world.Frame < limit && !world.Ended))
        {
            world.Step();
            // The lives are set in the scene's first frame.
            lives = world.Frame == 1 ? world.Player.numberOfLifes : lives;
            if (world.Player.numberOfLifes != lives)
            {
                return (false, world.Frame, $"a life was lost at frame {world.Frame - 1}");
            }
        }
        return world.Completed
            ? (true, world.Frame, "")
            : (false, world.Frame, world.Ended ? "the attempt ended without finishing" : "out of frames");
    }
}
