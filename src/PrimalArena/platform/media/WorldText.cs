using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>Text in the world, drawn facing the camera.</summary>
public sealed class WorldText : Component, IRegistered
{
    public string text = "";
    /// <summary>A catalogue key the text shows; empty for a text written by the game (a name, a number).</summary>
    public string key = "";
    /// <summary>Player data shown as it is (a nickname): never translated.</summary>
    public bool verbatim;
    public Color color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.6f;
    /// <summary>Drawing order among world meshes: higher draws later, on top.</summary>
    public int sortingOrder;
    /// <summary>
    /// A badge's fill: when opaque the text is drawn as a badge in this colour with a light rim, never
    /// smaller than a badge can be read at; clear for the usual dark plate.
    /// </summary>
    public Color plate;

    internal int registryIndex = -1;
    int IRegistered.RegistryIndex { set => registryIndex = value; }

    public override void Awake()
    {
        Relocalize();
        World.Rendering.Add(this);
    }

    internal void Relocalize()
    {
        if (key.Length > 0) text = World.Texts[key];
    }
    public override void OnDestroy() => World.Rendering.Remove(this);
}
