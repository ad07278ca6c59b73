namespace Tallwind.Platform;

/// <summary>The kind of value a store key holds; a key holds one kind at a time.</summary>
public enum StoreValueKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
