namespace Tallwind.Platform;

/// <summary>
/// A named factory for an object graph. "Copying a template" builds a fresh graph by code, so a copy
/// never shares state with another and needs no reflection.
/// </summary>
[SharedByCopies]
public sealed class Template
{
    private readonly Func<Engine, GameObject> build;

    public Template(string name, Func<Engine, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    /// <summary>Builds a copy at the top of the hierarchy at <paramref name="position"/> with no rotation.</summary>
    public GameObject Create(Engine engine, Vec3 position = default)
    {
        var go = build(engine);
        go.name = name;
        go.transform.localPosition = position;
        go.transform.localEulerAngles = Vec3.zero;
        return go;
    }
}
