using Tarnix;

/// <summary>
/// An obstacle template: its identifier and kind beside the factory that builds it, so a pool can pick
/// a template by identifier without building anything. Every copy carries an <see cref="ObstacleIdentifier"/>
/// with the same values on its root.
/// </summary>
public sealed class ObstacleTemplate
{
    private readonly Template template;

    public ObstacleTemplate(string obstacleID, ObstacleType obstacleType, Func<Engine, GameObject> build)
    {
        ObstacleID = obstacleID;
        ObstacleType = obstacleType;
        template = new Template(obstacleID, build);
    }

    public string ObstacleID { get; }
    public ObstacleType ObstacleType { get; }
    public string name => template.name;

    /// <summary>A new copy at the top of the hierarchy at (0, 0, 0) with no rotation, active.</summary>
    public GameObject Create(Engine engine)
    {
        var go = template.Create(engine, Vec3.zero);
        var identifier = go.GetComponent<ObstacleIdentifier>() ?? go.AddComponent<ObstacleIdentifier>();
        identifier.obstacleID = ObstacleID;
        identifier.obstacleType = ObstacleType;
        return go;
    }
}
