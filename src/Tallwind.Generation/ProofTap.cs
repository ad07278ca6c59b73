namespace Tallwind.Generation;

/// <summary>A tap of a proof run: in run frame <c>frame</c> (0 = the attempt's first), at world x <c>x</c>.</summary>
public readonly record struct ProofTap(int frame, float x);
