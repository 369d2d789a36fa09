using PrimalArena.Hud;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Pilot;

/// <summary>
/// A simple pilot for the player's creature, steering through the joystick axes as a finger would:
/// back inside the zone first, away from creatures that can kill it, toward prey it can kill, else to
/// the nearest evolution item. On the skill panel it takes the first slot. Outside a match it presses
/// the scene's play button ("PlayButton") through the pointer, as a finger would. The host calls
/// <see cref="Drive"/> before every frame, after it has read its own input.
/// </summary>
public sealed class Autopilot
{
    public float threatRange = 11f;
    public float preyRange = 22f;
    public float zoneMargin = 4f;

    readonly List<GameObject> _evo = new();
    readonly List<Transform> _evoPlaces = new(); // each item's transform, beside it
    // Each item's place, read again only once one of them has moved or gone (they lie still): the
    // nearest is found without reading every item every frame. x, z and the distance from the middle
    // apart (y plays no part), so four items are measured at once; past the last item to the end of its
    // block of four they are NaN, which is never nearer.
    float[] _evoX = new float[256], _evoZ = new float[256], _evoR = new float[256];
    int _evoMoves;
    World? _evoWorld; // whose count the places were read at; none: to be read
    // The controller of each listed creature, looked up once per object.
    readonly List<GameObject?> _owner = new();
    readonly List<Controll?> _controll = new();
    GameManager? _gm;
    float _rescan;

    /// <summary>Skill slots the pilot picked on the choice panel.</summary>
    public int SkillsPicked { get; private set; }

    /// <summary>The object name of every menu scene's play button.</summary>
    /// <summary>Real seconds before a press that led nowhere is tried again.</summary>
    public float pressRetry = 2f;

    /// <summary>Play buttons the pilot pressed.</summary>
    public int PlayPresses { get; private set; }

    GameObject? _pressed;
    double _pressedAt;
    bool _releasing;
    Vector2 _pressAt;

    public void Drive(World world)
    {
        var input = world.Input;
        if (!_gm.Exists()) _gm = world.FindObjectOfType<GameManager>();
        if ((!_gm.Exists() || _gm.menu) && PressPlay(world)) return;
        // The death card: read at a glance, then on to the end screen, as a player taps past it.
        if ((_releasing || world.Single<DeathCard>() is { Showing: true }) && PressButton(world, DeathCard.NextButton)) return;
        // The choice panel freezes the match: take a slot.
        if (world.Time.timeScale == 0f)
        {
            var icon = PickSkill(world);
            if (icon != null)
            {
                icon.B_SelectSkill();
                SkillsPicked++;
            }
            return;
        }
        if (!_gm.Exists() || _gm.menu || !_gm.Player.Exists() || _gm.gameFinished)
        {
            Steer(input, Vector2.Zero, false);
            return;
        }
        var me = _gm.Player!.GetComponent<Controll>();
        if (me == null) return;
        var pos = _gm.Player.transform.position;
        var flat = new Vector2(pos.X, pos.Z);

        if (_trip != null)
        {
            if (_trip.Exists() && Standoff(me) && TripFits(me, pos, _trip.transform.position))
            {
                var tp = _trip.transform.position;
                Steer(input, new Vector2(tp.X - pos.X, tp.Z - pos.Z), true);
                return;
            }
            _trip = null;
        }

        if (flat.Length() > _gm.gameZone - zoneMargin)
        {
            Steer(input, -flat, true);
            return;
        }

        Vector2 flee = Vector2.Zero;
        Vector2? prey = null;
        float preyDist = preyRange;
        var enemies = _gm.Enemys;
        for (int i = 0; i < enemies.Count; i++)
        {
            var other = enemies[i]!;
            if (!other.Exists() || other == _gm.Player) continue;
            var c = ControllOf(i, other);
            if (c == null) continue;
            var op = other.transform.position;
            var d = new Vector2(op.X - pos.X, op.Z - pos.Z);
            // Beyond both ranges nothing is done: a rounded root is below a range only if the exact one
            // is, and the square of a float is exact in a double.
            double reach = MathF.Max(threatRange, preyDist);
            if (d.LengthSquared() >= reach * reach) continue;
            float dist = d.Length();
            if (dist < threatRange && c.CheckKill(_gm.Player)) flee -= d / MathF.Max(dist * dist, 0.01f);
            else if (dist < preyDist && !c.hidden && me.CheckKill(other)) { preyDist = dist; prey = d; }
        }
        if (flee != Vector2.Zero) { Steer(input, flee, true); return; }
        if (prey.HasValue) { Steer(input, prey.Value, true); return; }

        _rescan -= world.Time.unscaledDeltaTime;
        if (_rescan <= 0f)
        {
            world.FindAllWithTag(SceneNames.Tags.Evo, _evo);
            _evoPlaces.Clear();
            foreach (var e in _evo) _evoPlaces.Add(e.transform);
            _rescan = 0.5f;
            _evoWorld = null;
        }
        int count = _evoPlaces.Count;
        if (_evoWorld != world || _evoMoves != world.WatchedMoves)
        {
            int blocks = (count + 3) & ~3;
            if (_evoX.Length < blocks)
            {
                _evoX = new float[blocks * 2];
                _evoZ = new float[blocks * 2];
                _evoR = new float[blocks * 2];
            }
            for (int i = 0; i < count; i++)
            {
                var at = _evoPlaces[i].WatchPosition();
                _evoX[i] = at.X;
                _evoZ[i] = at.Z;
                _evoR[i] = new Vector2(at.X, at.Z).Length();
            }
            for (int i = count; i < blocks; i++) _evoX[i] = _evoZ[i] = _evoR[i] = float.NaN;
            _evoWorld = world;
            _evoMoves = world.WatchedMoves;
        }
        float best = float.MaxValue;
        Vector2 goal = -flat;
        bool found = false;
        var inZone = Vector128.Create(_gm.gameZone - zoneMargin);
        var px = Vector128.Create(pos.X);
        var pz = Vector128.Create(pos.Z);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_evoX);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_evoZ);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_evoR);
        for (int b = 0; b < count; b += 4)
        {
            // Four at a time, as the single sums would give them: an item that cannot win is passed over
            // without its object being read. The best only falls within a block, so an item the block's
            // test rules out stays out.
            var dx = Vector128.LoadUnsafe(ref xs, (nuint)b) - px;
            var dz = Vector128.LoadUnsafe(ref zs, (nuint)b) - pz;
            var l = dx * dx + dz * dz;
            // Prefer items inside the zone.
            var may = Vector128.LessThan(l, Vector128.Create(best)) & ~Vector128.GreaterThan(Vector128.LoadUnsafe(ref rs, (nuint)b), inZone);
            for (uint lanes = may.ExtractMostSignificantBits(); lanes != 0; lanes &= lanes - 1)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                float li = l.GetElement(lane);
                if (!(li < best) || !_evo[b + lane].Exists()) continue;
                best = li;
                goal = new Vector2(dx.GetElement(lane), dz.GetElement(lane));
                found = true;
            }
        }
        if (!found && Standoff(me)) _trip = TripTarget(me, pos);
        if (_trip != null)
        {
            var tp = _trip.transform.position;
            goal = new Vector2(tp.X - pos.X, tp.Z - pos.Z);
        }
        Steer(input, goal, true);
    }

    // An evolution item outside the zone, fetched while nothing else can happen.
    GameObject? _trip;

    /// <summary>
    /// The zone is at its smallest, nobody has died for a while, and every creature left is a predator that
    /// can neither kill the player nor be killed by it: the match can only go on once someone gains a level, so a player fetches the
    /// evolution items left outside the zone, in trips short enough for the danger countdown.
    /// </summary>
    bool Standoff(Controll me)
    {
        if (_gm == null || _gm.gameZone > GameManager.MinZone) return false;
        if (_gm.Time.time - _gm.LastDeathTime < Controll.StalemateSeconds) return false;
        var enemies = _gm.Enemys;
        for (int i = 0; i < enemies.Count; i++)
        {
            var other = enemies[i];
            if (!other.Exists() || other == _gm.Player) continue;
            var c = ControllOf(i, other);
            if (c == null || !c.PlayerStarted) continue;
            if (!c.predator || c.CheckKill(_gm.Player) || me.CheckKill(other)) return false;
        }
        return true;
    }

    /// <summary>There and back inside the zone before the danger countdown ends, with a margin.</summary>
    bool TripFits(Controll me, Vector3 pos, Vector3 item)
    {
        float speed = MathF.Max(me.ForwardSpeed, 0.1f);
        float there = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(item.X, item.Z)) / speed;
        float back = MathF.Max(0f, new Vector2(item.X, item.Z).Length() - _gm!.gameZone + 1f) / speed;
        return there + back + 2f < me.dztimer;
    }

    GameObject? TripTarget(Controll me, Vector3 pos)
    {
        GameObject? pick = null;
        float best = float.MaxValue;
        foreach (var e in _evo)
        {
            if (!e.Exists()) continue;
            var ep = e.transform.position;
            float l = new Vector2(ep.X - pos.X, ep.Z - pos.Z).LengthSquared();
            if (l < best && TripFits(me, pos, ep)) { best = l; pick = e; }
        }
        return pick;
    }

    /// <summary>Presses the play button down on one frame and lets it go on the next; true while doing so.</summary>
    bool PressPlay(World world) => PressButton(world, SceneNames.PlayButton);

    bool PressButton(World world, string name)
    {
        var input = world.Input;
        if (_releasing)
        {
            input.pointerPosition = _pressAt; // where the finger went down, whatever a mouse did meanwhile
            input.Release();
            _releasing = false;
            return true;
        }
        var play = world.Find(name);
        if (!play.Exists() || !play.activeInHierarchy) return false;
        double now = world.Time.unscaledTime;
        if (play == _pressed && now - _pressedAt < pressRetry) return false;
        var rect = play.GetComponent<RectTransform>();
        var button = play.GetComponent<Button>();
        if (rect == null || button == null || !button.interactable) return false;
        input.pointerHeld = false; // a fresh press, not a finger already down
        _pressAt = rect.GetScreenRect().center;
        input.Press(_pressAt);
        _pressed = play;
        _pressedAt = now;
        _releasing = true;
        if (name == SceneNames.PlayButton) PlayPresses++;
        return true;
    }

    /// <summary>Slots the pilot takes first when offered (tracker, long neck, camouflage, pounce, tail drop); else the first icon.</summary>
    static readonly int[] Preferred =
    {
        SkillSlots.Tracker.Number, SkillSlots.LongNeck.Number, SkillSlots.Camouflage.Number, SkillSlots.Pounce.Number, SkillSlots.TailDrop.Number,
    };

    OnSkill? PickSkill(World world)
    {
        world.FindObjectsOfType(_icons);
        OnSkill? best = null;
        int bestRank = int.MaxValue;
        foreach (var icon in _icons)
        {
            if (!icon.Exists() || !icon.gameObject.activeInHierarchy) continue;
            int rank = Array.IndexOf(Preferred, icon.skillnum);
            if (rank < 0) rank = Preferred.Length;
            if (rank < bestRank) { bestRank = rank; best = icon; }
        }
        return best;
    }

    readonly List<OnSkill> _icons = new();

    Controll? ControllOf(int i, GameObject g)
    {
        while (_owner.Count <= i) { _owner.Add(null); _controll.Add(null); }
        var c = _controll[i];
        if (_owner[i] != g || c == null || c.IsDestroyed)
        {
            _owner[i] = g;
            _controll[i] = c = g.GetComponent<Controll>();
        }
        return c;
    }

    // Whether the pilot's own finger is on the stick: only that finger is lifted when steering stops,
    // so a press by someone else (a player's click on the end screen) is left alone.
    bool _holding;

    void Steer(InputState input, Vector2 dir, bool press)
    {
        if (dir.LengthSquared() > 1e-8f) dir = Vector2.Normalize(dir);
        input.PublishAxis(Axis.Horizontal, dir.X);
        input.PublishAxis(Axis.Vertical, dir.Y);
        if (press) { input.pointerHeld = true; _holding = true; }
        else if (_holding) { input.pointerHeld = false; _holding = false; }
    }
}
