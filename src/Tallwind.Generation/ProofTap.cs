namespace Tallwind.Generation;

/// <summary>A tap of the climb: in run frame <c>frame</c> (0 = the attempt's first), at world x <c>x</c>.</summary>
internal readonly record struct ProofTap(int frame, float x);
