/// <summary>A scripted press of the primary pointer: in frame <c>frame</c> (0 = the scene's first), at world x <c>x</c>.</summary>
public readonly record struct Tap(int frame, float x);
