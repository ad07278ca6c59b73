/*
 * Checks work queued with AfterFrame and the unseen frames it runs. A probe asks for that work in
 * the update of frame 2 and at once tries an unseen frame there, which must be refused. The
 * journal, the draw count and the audio voices then show what the unseen frames did and what they
 * left out.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Core;

/// <summary>
/// Work after a frame, and the unseen frames it may run: frames like any other for the components and the clock,
/// but drawn nowhere and heard nowhere, and only between frames.
/// </summary>
public sealed class UnseenFrameTests
{
    [Fact]
    public void Work_asked_for_in_a_frame_runs_once_it_is_over_and_its_unseen_frames_step_everything_but_the_drawing_and_the_sound()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var journal = new List<string>();
        var draws = 0;
        engine.Draw = _ => draws++;
        var clip = new AudioClip("note", new float[44100], 44100);
        Exception? refused = null;
        var asked = false;
        var probe = Probe.On(engine, "p", journal);
        probe.onUpdate = p =>
        {
            // Lets the request be made once, in the middle of the second of the host's three
            // frames.
            if (p.Time.frameCount == 2 && !asked)
            {
                asked = true;
                engine.AfterFrame(() =>
                {
                    journal.Add("after");
                    for (var i = 0; i < 3; i++)
                    {
                        engine.RunUnseenFrame();
                    }
                });
                try
                {
                    // Called while a frame is still running, so it throws; catching it here lets
                    // frame 2 go on to its late step.
                    engine.RunUnseenFrame();
                }
                catch (InvalidOperationException e)
                {
                    refused = e;
                }
            }
            if (engine.inUnseenFrame)
            {
                // Played only in unseen frames, so a voice left at the end could have come from
                // nowhere else.
                engine.Audio.Play(clip, 1f, loop: false);
            }
        };

        host.Step(3);

        Assert.NotNull(refused);
        Assert.Equal(
            ["p.awake", "p.enable", "p.start@1", "p.update@1", "p.late@1", "p.update@2", "p.late@2", "after", "p.update@3", "p.late@3", "p.update@4", "p.late@4", "p.update@5", "p.late@5", "p.update@6", "p.late@6"],
            journal);
        // Frames 1, 2 and 6 are drawn; 3, 4 and 5 are the unseen ones, which still count on the
        // clock and so bring it to 6.
        Assert.Equal(3, draws);
        Assert.Equal(6L, engine.Time.frameCount);
        Assert.Empty(engine.Audio.Voices);
    }
}
