using System.Text;

/// <summary>Where in a level a member sits, spelled out only when a message needs it.</summary>
internal readonly struct LevelWhere(string? list, int index, string? member = null, string? component = null)
{
    public LevelWhere(string list)
        : this(list, -1)
    {
    }

    public LevelWhere At(string name) => new(list, index, name);

    public LevelWhere Component(string name) => new(list, index, member, name);

    /// <summary>This place, or its member and component when they are given.</summary>
    public LevelWhere Within(string? memberName, string? componentName) => new(list, index, memberName ?? member, componentName ?? component);

    public override string ToString()
    {
        var text = new StringBuilder();
        if (list is not null)
        {
            text.Append(list);
            if (index >= 0)
            {
                text.Append('[').Append(index).Append(']');
            }
        }

        foreach (string? part in (ReadOnlySpan<string?>)[member, component])
        {
            if (part is not null)
            {
                text.Append(text.Length > 0 ? "." : "").Append(part);
            }
        }

        return text.ToString();
    }
}
