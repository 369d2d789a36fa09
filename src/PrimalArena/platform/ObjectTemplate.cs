namespace PrimalArena.Platform;

/// <summary>
/// A factory for a fresh object tree. The builder returns a detached root; instantiating runs
/// every creation hook of the tree at once.
/// </summary>
public sealed class ObjectTemplate
{
    public string Name { get; }
    readonly Func<GameObject> _build;

    /// <summary>The rotation instances take when the caller asks for "the template's own rotation".</summary>
    public System.Numerics.Quaternion Rotation { get; init; } = System.Numerics.Quaternion.Identity;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Build()
    {
        var root = _build();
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
