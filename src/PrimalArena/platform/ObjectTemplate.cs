namespace PrimalArena.Platform;

/// <summary>
/// A factory for a fresh object tree. The builder returns a detached root; instantiating runs
/// every creation hook of the tree at once.
/// </summary>
public sealed class ObjectTemplate
{
    public string Name { get; }
    readonly Func<bool, GameObject> _build;

    /// <summary>The rotation instances take when the caller asks for "the template's own rotation".</summary>
    public System.Numerics.Quaternion Rotation { get; init; } = System.Numerics.Quaternion.Identity;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = _ => build();
    }

    /// <summary>A template whose builder is told whether the world is drawn, so it can leave out parts that only show.</summary>
    public ObjectTemplate(string name, Func<bool, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Build(bool drawn = true)
    {
        var root = _build(drawn);
        if (root.InWorld) throw new InvalidOperationException($"template {Name} returned an object already in a world");
        root.transform.localRotation = Rotation * root.transform.localRotation;
        return root;
    }

    public override string ToString() => Name;
}

/// <summary>A scene: a name and the code that builds its objects into a world.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public Action<World> Build { get; }

    public SceneDefinition(string name, Action<World> build)
    {
        Name = name;
        Build = build;
    }
}
