using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Replay;

/// <summary>
/// The state the simulation decides, folded into 64 bits: the random stream, the clock, the match
/// manager, every creature's place and figures, and every collider's place. Interface objects are not
/// looked at, so a window of any size or language hashes the same.
/// </summary>
public static class StateHash
{
    // Every HashEvery frames and once at the end: too rare for the runtime to optimise it on its own
    // before a match is well under way.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Of(World world)
    {
        ulong h = Fnv.Offset;
        if (world.Random is SeededRandom r)
        {
            var (a, b, c, d) = r.State;
            h = Fnv.Mix(h, (ulong)a << 32 | b);
            h = Fnv.Mix(h, (ulong)c << 32 | d);
        }
        h = Fnv.Mix(h, world.Time.time);
        h = Fnv.Mix(h, world.Time.timeScale);
        h = Fnv.Mix(h, (ulong)world.Time.fixedStepCount);
        if (GameManager.Of(world) is { menu: false } gm)
        {
            h = Fnv.Mix(h, gm.gameZone);
            h = Fnv.Mix(h, (uint)gm.playerNum);
            h = Fnv.Mix(h, (uint)gm.leaderNum);
            h = Fnv.Mix(h, gm.gameFinished);
            h = Fnv.Mix(h, (uint)gm.gold);
            foreach (var g in CollectionsMarshal.AsSpan(gm.Enemys))
            {
                bool alive = g.Exists();
                h = Fnv.Mix(h, alive);
                if (!alive) continue;
                var t = g!.transform;
                h = Mix(h, t.position);
                h = Mix(h, t.rotation);
                if (g.GetComponent<Controll>() is { } c)
                {
                    h = Fnv.Mix(h, (uint)c.level);
                    h = Fnv.Mix(h, (uint)c.kills);
                    h = Fnv.Mix(h, c.evoCur);
                    h = Fnv.Mix(h, c.foodCur);
                    h = Fnv.Mix(h, c.Speed);
                    h = Fnv.Mix(h, c.predator);
                    h = Fnv.Mix(h, c.hidden);
                }
            }
        }
        // Food, items and corpses: every collider's place. Only what play decides has one, so a world
        // that is drawn and one that is not hold the same. Summed, as the physics keeps them in an order
        // that depends on what came and went before the match.
        h = Fnv.Mix(h, Places(world.Physics.Colliders));
        return h;
    }

    // The places are gathered first and hashed after, four at a time: gathering waits on memory and
    // hashing on multiplications, and apart the processor overlaps each with itself.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static ulong Places(IReadOnlyList<Collider> colliders)
    {
        var places = ArrayPool<Vector3>.Shared.Rent(Math.Max(64, colliders.Count));
        int n = 0;
        if (colliders is List<Collider> list)
        {
            foreach (var collider in CollectionsMarshal.AsSpan(list))
            {
                var g = collider.gameObject;
                if (g.activeInHierarchy) places[n++] = g.transform.position;
            }
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var g = colliders[i].gameObject;
                if (g.activeInHierarchy) places[n++] = g.transform.position;
            }
        }
        ulong s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        int at = 0;
        for (; at + 4 <= n; at += 4)
        {
            s0 += Mix(Fnv.Offset, places[at]);
            s1 += Mix(Fnv.Offset, places[at + 1]);
            s2 += Mix(Fnv.Offset, places[at + 2]);
            s3 += Mix(Fnv.Offset, places[at + 3]);
        }
        for (; at < n; at++) s0 += Mix(Fnv.Offset, places[at]);
        ArrayPool<Vector3>.Shared.Return(places);
        return s0 + s1 + s2 + s3;
    }

    static ulong Mix(ulong h, Vector3 v) => Fnv.Mix(Fnv.Mix(Fnv.Mix(h, v.X), v.Y), v.Z);
    static ulong Mix(ulong h, Quaternion q) => Fnv.Mix(Fnv.Mix(Fnv.Mix(Fnv.Mix(h, q.X), q.Y), q.Z), q.W);
}

/// <summary>
/// A hash of the rules: the content that decides a match (stage layouts, the creature and skill
/// templates with their tuning, the managers' values), read from each stage as its first frame
/// leaves it. Texts stay out, so the language does not count. Worked out once per process.
/// </summary>
public static class RulesHash
{
    static readonly Lazy<ulong> s_current = new(Compute);
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static ulong Current => s_current.Value;

    static ulong Compute()
    {
        var world = new World(seed: 1);
        world.Log.Writer = null;
        GameContent.Register(world);
        ulong h = Fnv.Offset;
        foreach (var scene in world.Scenes)
        {
            if (!MatchRecorder.IsMatchScene(scene.Name)) continue;
            world.LoadSceneNow(scene.Name);
            world.Step(1f / 60f);
            h = Fnv.Mix(h, scene.Name);
            foreach (var g in world.Objects)
            {
                if (IsInterface(g)) continue;
                h = Fnv.Mix(h, g.name);
                h = Fnv.Mix(h, g.tag);
                h = Fnv.Mix(h, (ulong)(uint)g.layer);
                h = Fnv.Mix(h, g.activeSelf);
                h = Value(h, g.transform.localPosition, 0);
                h = Value(h, g.transform.localRotation, 0);
                h = Value(h, g.transform.localScale, 0);
                foreach (var c in g.Components)
                {
                    if (c is Text or WorldText) continue;
                    h = Fnv.Mix(h, c.GetType().FullName);
                    foreach (var f in FieldsOf(c.GetType())) h = Value(h, f.GetValue(c), 0);
                }
            }
        }
        return h;
    }

    static bool IsInterface(GameObject g)
    {
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() != null || t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    // A trimmed build keeps the game library whole; the tuples some components list (an effect's pieces)
    // keep their fields too, so every build hashes the same rules.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the game library is kept whole in a trimmed build, its components and value types with their fields")]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields, typeof(ValueTuple<,>))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields, typeof(ValueTuple<,,>))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields, typeof(ValueTuple<,,,>))]
    static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string))
            .OrderBy(f => f.Name, StringComparer.Ordinal).ToArray());

    static ulong Value(ulong h, object? v, int depth)
    {
        switch (v)
        {
            case null: return Fnv.Mix(h, 0x5EEDUL);
            case bool b: return Fnv.Mix(h, b);
            case float f: return Fnv.Mix(h, f);
            case double d: return Fnv.Mix(h, d);
            case int i: return Fnv.Mix(h, (ulong)(uint)i);
            case long l: return Fnv.Mix(h, (ulong)l);
            case Enum e: return Fnv.Mix(h, Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture) ^ 0xE0UL);
            case string: return h;
            case Vector2 v2: return Fnv.Mix(Fnv.Mix(h, v2.X), v2.Y);
            case Vector3 v3: return Fnv.Mix(Fnv.Mix(Fnv.Mix(h, v3.X), v3.Y), v3.Z);
            case Quaternion q: return Fnv.Mix(Fnv.Mix(Fnv.Mix(Fnv.Mix(h, q.X), q.Y), q.Z), q.W);
            case ObjectTemplate t: return Fnv.Mix(h, t.Name);
            case GameObject g: return Fnv.Mix(h, g.name);
            case Component c: return Fnv.Mix(Fnv.Mix(h, c.GetType().Name), c.gameObject?.name);
            case Delegate: return h;
            case IList list when depth < 3:
                h = Fnv.Mix(h, (ulong)list.Count);
                foreach (var x in list) h = Value(h, x, depth + 1);
                return h;
        }
        var type = v.GetType();
        if (type.IsValueType && depth < 3)
        {
            foreach (var f in FieldsOf(type)) h = Value(h, f.GetValue(v), depth + 1);
            return h;
        }
        return Fnv.Mix(h, type.Name);
    }
}
