namespace Tallwind.Platform;

/// <summary>
/// Declares that a component may be put to sleep (see <see cref="Sleepers"/>): its per-frame steps and its
/// timed sequences read only its own objects and the clock, or what keeps its value for each past frame,
/// so living its missed frames later gives what living them at the time would have. The engine refuses to
/// put any other component to sleep.
/// </summary>
public interface ISleepable
{
}
