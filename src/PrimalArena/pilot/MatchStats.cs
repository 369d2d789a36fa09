/*
 * Compares each frame's creature list with what the previous frame left and turns the differences
 * into match totals. The first pass outside a menu only records a baseline; later passes count
 * changes, then store the player's latest state for the next frame. Creatures are tracked by list
 * index, so the parallel arrays share one slot per entry.
 */
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Pilot;

/// <summary>Watches a match from outside: deaths, level-ups, and how it ended.</summary>
public sealed class MatchStats : Component
{
    GameManager? _gm;
    readonly int[] _levels = new int[32];
    readonly bool[] _alive = new bool[32];
    // The controller of each listed creature, looked up once per object.
    readonly GameObject?[] _owner = new GameObject?[32];
    readonly Controll?[] _controll = new Controll?[32];
    bool _seeded;

    public int Deaths { get; private set; }
    public int LevelUps { get; private set; }
    public int PlayerLevelUps { get; private set; }
    /// <summary>The player's kills, as last seen while it lived.</summary>
    public int PlayerKills { get; private set; }
    public bool ZoneDeath { get; private set; }
    public double EndTime { get; private set; } = -1;
    public GameManager? Manager => _gm;

    public override void Start() => _gm = World.FindObjectOfType<GameManager>();

    public override void Update()
    {
        if (_gm == null || _gm.menu) return;
        var list = _gm.Enemys;
        // Entries past the 32 slots are not counted.
        int n = Math.Min(list.Count, _levels.Length);
        for (int i = 0; i < n; i++)
        {
            var g = list[i];
            bool alive = g.Exists();
            var c = alive ? ControllOf(i, g!) : null;
            // Without this baseline, the levels creatures start with would count as gains.
            if (!_seeded) { _alive[i] = alive; _levels[i] = c?.level ?? 0; continue; }
            if (c != null && c.level > _levels[i])
            {
                // A jump from level 3 to 5 adds 2; a drop leaves the stored peak alone.
                int gained = c.level - _levels[i];
                LevelUps += gained;
                if (!c.Bot) PlayerLevelUps += gained;
                _levels[i] = c.level;
            }
            if (_alive[i] && !alive)
            {
                Deaths++;
                // These values date from the previous update, since the player's are refreshed
                // only after this loop and a dead player is no longer read.
                if (g == _gm.Player && _lastPlayerDz < 0.5f && _lastPlayerOutside) ZoneDeath = true;
            }
            _alive[i] = alive;
        }
        if (_gm.Player.Exists())
        {
            var pc = _gm.Player!.GetComponent<Controll>();
            if (pc != null) { _lastPlayerDz = pc.dztimer; _lastPlayerOutside = pc.dztimer < 10f; _player = pc; }
        }
        // Read from the controller kept from its life, so a kill in the step the player died in counts.
        if (_player != null) PlayerKills = _player.kills;
        _seeded = true;
        // Set once, on the first update that sees the finish; -1 means not ended.
        if (_gm.gameFinished && EndTime < 0) EndTime = World.Time.time;
    }

    Controll? ControllOf(int i, GameObject g)
    {
        var c = _controll[i];
        // Looks up again when the slot holds another object or its controller is missing or
        // destroyed.
        if (_owner[i] != g || c == null || c.IsDestroyed)
        {
            _owner[i] = g;
            _controll[i] = c = g.GetComponent<Controll>();
        }
        return c;
    }

    Controll? _player;
    float _lastPlayerDz = 10f;
    bool _lastPlayerOutside;
}
