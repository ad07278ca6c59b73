using Tarnix;

/// <summary>
/// How one obstacle kind looks: its templates, with their shapes, colours and colliders. A look is put among
/// the game's looks once, beside it: <c>[assembly: ObstacleLook&lt;MoverObstacleLook&gt;]</c>; the scene builders
/// give every look's templates to their pools and authoring tool (<see cref="GameplayTemplates.Obstacles"/>).
/// </summary>
public abstract class ObstacleLook
{
    /// <summary>The kind whose template array the templates go in.</summary>
    public abstract ObstacleType Type { get; }

    /// <summary>The kind's templates, in the order the pools search them and the editor's palette shows them.</summary>
    public abstract ObstacleTemplate[] Templates { get; }
}

/// <inheritdoc cref="ObstacleLook"/>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public abstract class ObstacleLookAttribute : Attribute
{
    internal abstract ObstacleLook Make();
}

/// <inheritdoc cref="ObstacleLook"/>
public sealed class ObstacleLookAttribute<TLook> : ObstacleLookAttribute
    where TLook : ObstacleLook, new()
{
    internal override ObstacleLook Make() => new TLook();
}
