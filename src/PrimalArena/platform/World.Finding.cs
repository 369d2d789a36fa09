using System.Reflection;

namespace PrimalArena.Platform;

// Finding objects by name, tag and type, and named messages to their components.
public sealed partial class World
{
    // ------------------------------------------------------------------ finding

    /// <summary>Raised by every find by name or tag with the name and whether an object answered; tests use it to catch names no scene holds.</summary>
    public event Action<string, bool>? LookedUp;

    /// <summary>An existing object by name; active objects are preferred.</summary>
    public GameObject? Find(string name)
    {
        GameObject? found = null;
        foreach (var g in _objects)
        {
            if (g.destroyed || g.name != name) continue;
            if (g.activeInHierarchy) { found = g; break; }
            found ??= g;
        }
        LookedUp?.Invoke(name, found != null);
        return found;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        foreach (var g in Tagged(tag)) if (!g.destroyed && g.activeInHierarchy && g.tag == tag) { found = g; break; }
        LookedUp?.Invoke(tag, found != null);
        return found;
    }

    // The objects of each tag but the default one, in the order they joined the world (that of _objects),
    // so a find by tag walks a few hundred items rather than every part of every creature. Removed objects
    // stay until the object list is compacted; a tag changed in the world moves the object to its place.
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    static readonly List<GameObject> NoneTagged = new();

    List<GameObject> Tagged(string tag) =>
        tag == GameObject.DefaultTag ? _objects : _byTag.TryGetValue(tag, out var list) ? list : NoneTagged;

    void JoinTag(GameObject g)
    {
        if (g.tag == GameObject.DefaultTag) return;
        if (!_byTag.TryGetValue(g.tag, out var list)) _byTag[g.tag] = list = new List<GameObject>();
        // Joining the world appends; a tag changed later goes where the object stands in the world.
        int at = list.Count;
        while (at > 0 && list[at - 1].joinOrder > g.joinOrder) at--;
        list.Insert(at, g);
        g.tagList = list;
    }

    internal void Retagged(GameObject g, string oldTag)
    {
        if (g.destroyed) return;
        if (oldTag != GameObject.DefaultTag && _byTag.TryGetValue(oldTag, out var old)) old.Remove(g);
        g.tagList = null;
        JoinTag(g);
        Physics.NoteChanged(g);
    }

    void CompactTagged()
    {
        // Over the pairs: the first look at Values would make the collection object it hands out.
        foreach (var kv in _byTag) kv.Value.RemoveAll(static g => g.destroyed);
    }

    /// <summary>Active objects with a tag, in the order they joined the world.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills a list the caller keeps with the active objects of a tag, without allocating.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var g in Tagged(tag)) if (!g.destroyed && g.activeInHierarchy && g.tag == tag) into.Add(g);
        LookedUp?.Invoke(tag, into.Count > 0);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t; // a gone one may have left a hole
        return null;
    }

    /// <summary>Fills a list the caller keeps with every live component of a type.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in _components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    // ------------------------------------------------------------------ messages

    /// <summary>
    /// Calls the public instance method of that name on every component of the object. A method with one
    /// parameter gets <paramref name="arg"/>; one with none is called without. Returns whether any was found.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component types keep their public methods (see its attribute)")]
    public bool SendMessage(GameObject target, string method, object? arg = null)
    {
        if (target.destroyed) return false;
        bool any = false;
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed) continue;
            var key = (c.GetType(), method);
            if (!_messageCache.TryGetValue(key, out var methods))
            {
                methods = c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                    .Where(m => m.Name == method && m.GetParameters().Length <= 1).ToArray();
                _messageCache[key] = methods;
            }
            var chosen = methods.FirstOrDefault(m => m.GetParameters().Length == (arg == null ? 0 : 1) && Accepts(m, arg))
                         ?? methods.FirstOrDefault(m => Accepts(m, arg));
            if (chosen == null) continue;
            any = true;
            try
            {
                var ps = chosen.GetParameters();
                chosen.Invoke(c, ps.Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                LogHookFailure(c, method, e.InnerException ?? e);
            }
        }
        return any;
    }

    static bool Accepts(MethodInfo m, object? arg)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        if (arg == null) return !ps[0].ParameterType.IsValueType;
        return ps[0].ParameterType.IsInstanceOfType(arg);
    }

    public bool SendMessage(string objectName, string method, object? arg = null)
    {
        var g = Find(objectName);
        return g != null && SendMessage(g, method, arg);
    }
}
