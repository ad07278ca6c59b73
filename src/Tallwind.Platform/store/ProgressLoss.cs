namespace Tallwind.Platform;

/// <summary>
/// What replacing a kept copy of the store with the store as it is now would lose of the player's progress,
/// in words for the log, or null when it loses nothing. The game knows what progress is; the store does not.
/// </summary>
public delegate string? ProgressLoss(IReadOnlyList<KeyValuePair<string, StoreValue>> kept, IReadOnlyList<KeyValuePair<string, StoreValue>> now);
