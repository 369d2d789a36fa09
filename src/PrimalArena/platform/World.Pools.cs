namespace PrimalArena.Platform;

// Templates whose gone instances are made again from their own memory: food that grows back all match long.
public sealed partial class World
{
    sealed class Recycler
    {
        public readonly Action<GameObject> Renew;
        public readonly bool Drawn;
        // Gone instances, each with the frame and fixed step it went in and the lists' compactions by then.
        public readonly List<(GameObject Tree, long Frame, long Step, int Compactions)> Gone = new(64);
        public Recycler(Action<GameObject> renew, bool drawn) { Renew = renew; Drawn = drawn; }
    }

    readonly Dictionary<ObjectTemplate, Recycler> _pools = new();
    int _componentCompactions;
    bool _compactForPools; // a pooled instance went this frame: the lists let it go at the frame's end

    /// <summary>
    /// Makes new instances of a template from the memory of gone ones where it can, joining the world as a
    /// fresh build would: last in every list, with new collider ids, creation hooks and start run again.
    /// Only a lone object (no children) is taken again, once two frames and a fixed step have passed since
    /// it went: by then the physics has ended its pairs and every holder that tests "does it still exist"
    /// each frame has let it go. <paramref name="renew"/> puts back the values the template gives its
    /// components (the platform puts back its own state); the template's components must keep no delayed
    /// sequences. Keeps to the world's present drawn state: a pool made for the other one is replaced.
    /// </summary>
    public void Pool(ObjectTemplate template, Action<GameObject> renew)
    {
        if (_pools.TryGetValue(template, out var p) && p.Drawn == Drawn) return;
        _pools[template] = new Recycler(renew, Drawn);
    }

    // A pooled template's instance: one gone long enough made again, else a fresh build marked for its pool.
    GameObject? FromPool(ObjectTemplate template)
    {
        if (!_pools.TryGetValue(template, out var pool)) return null;
        if (pool.Drawn != Drawn) { _pools.Remove(template); return null; }
        var gone = pool.Gone;
        for (int i = 0; i < gone.Count; i++)
        {
            var (g, frame, step, compactions) = gone[i];
            if (Time.frameCount < frame + 2 || Time.fixedStepCount <= step) break; // later ones went later still
            // Gone objects and components stay in the world's lists until they are compacted, which the
            // end of the frame they went in does (see ApplyDestroys); one not yet out waits.
            if (g.listed || _componentCompactions <= compactions) continue;
            gone.RemoveAt(i);
            if (!Renewable(g)) { i--; continue; }
            RenewTree(g);
            pool.Renew(g);
            return g;
        }
        var fresh = template.Build(Drawn);
        fresh.pool = pool;
        return fresh;
    }

    static bool Renewable(GameObject g)
    {
        // A hook may have added children to it after it went.
        if (!g.destroyed || g.transform.parent != null || g.transform.childCount > 0) return false;
        foreach (var c in g.components)
            if (!c.destroyed || c is Collider { index: >= 0 } or Collider { filed: true } or Collider { inStaticGrid: true }) return false;
        return true;
    }

    static void RenewTree(GameObject g)
    {
        g.Renew();
        foreach (var c in g.components) c.Renew();
    }

    /// <summary>A pooled instance has gone, with no children: kept for its template to make again.</summary>
    void Retire(GameObject g)
    {
        if (g.pool is not Recycler pool || pool.Drawn != Drawn) return;
        pool.Gone.Add((g, Time.frameCount, Time.fixedStepCount, _componentCompactions));
        _compactForPools = true;
    }
}
