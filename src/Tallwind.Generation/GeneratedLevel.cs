namespace Tallwind.Generation;

/// <summary>
/// A level the generator made and the run that clears it: the level's file text (one compact line, as the level
/// files hold it), the level read back from that text, and the proof, a run of taps the generator played to the
/// finish on it.
/// </summary>
/// <param name="Date">The day the level is for.</param>
/// <param name="Attempt">Which seed of the day it came from: 0 unless the earlier ones failed their checks.</param>
/// <param name="Text">The level file's text.</param>
/// <param name="Level">The level, as the game reads <paramref name="Text"/>.</param>
/// <param name="Proof">The proof: a run of taps for the level's identity on the current simulation, default setup.</param>
/// <param name="ProofFrames">The frames the proof takes to finish the level.</param>
/// <param name="Refused">Why each earlier seed of the day was refused, in order.</param>
/// <param name="CloseObstacles">How many of the level's obstacles come within a unit of the proof's player on its way.</param>
public sealed record GeneratedLevel(
    DateOnly Date,
    int Attempt,
    string Text,
    LevelData Level,
    Run Proof,
    int ProofFrames,
    IReadOnlyList<string> Refused,
    int CloseObstacles);
