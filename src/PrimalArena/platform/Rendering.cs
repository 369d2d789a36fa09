namespace PrimalArena.Platform;

/// <summary>
/// The mesh renderers and world texts that have joined the world, so a renderer can build its draw list
/// without walking every object. Order is not kept: a removal moves the last entry into the gap.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> _meshes = new();
    readonly List<WorldText> _texts = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<WorldText> WorldTexts => _texts;

    internal void Add(MeshRenderer r) => Add(_meshes, r, ref r.registryIndex);
    internal void Remove(MeshRenderer r) => Remove(_meshes, r, ref r.registryIndex);
    internal void Add(WorldText t) => Add(_texts, t, ref t.registryIndex);
    internal void Remove(WorldText t) => Remove(_texts, t, ref t.registryIndex);

    static void Add<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    static void Remove<T>(List<T> list, T item, ref int index) where T : class, IRegistered
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            moved.RegistryIndex = i;
        }
        list.RemoveAt(last);
        index = -1;
    }
}

interface IRegistered { int RegistryIndex { set; } }
