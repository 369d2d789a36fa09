using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PrimalArena.Analytics;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Replay;

/// <summary>
/// Records every match a world plays: when a match scene loads it notes what the world was (random
/// stream, clock, settings), then each frame's time, the steering the player's creature read at every
/// step, and what reached the match from outside (a skill chosen, a pause, the ad host's reports).
/// A match that ends, is left or is stopped becomes a <see cref="ReplayFile"/> on <see cref="Completed"/>.
/// Steady frames allocate nothing and make no call they need not: the frame stores a few bytes in a
/// buffer that is reused, and every <see cref="HashEvery"/> frames the world's state hash is kept.
/// </summary>
public sealed class MatchRecorder : IFrameTape
{
    public const string EndedByMatchEnd = "matchEnd";
    public const string EndedByLeaving = "left";
    public const string EndedByStop = "stopped";

    readonly World _world;
    readonly int _seed;
    readonly string _channel;
    readonly bool _adTestViews;
    FrameWriter _frames;
    readonly List<ReplayEvent> _pending = new(16);   // between frames, for the coming one
    readonly List<ReplayEvent> _events = new(16);    // the frame being run
    // Something waits in _pending or _events, so a steady frame need not look at either.
    bool _eventsWaiting;
    // From the shared pool while a match is recorded, as the frames' buffer.
    Checkpoint[] _checkpoints = [];
    int _checkpointCount;
    const int CheckpointsAtStart = 4096;
    ReplayHeader? _header;
    long _frame;
    int _untilHash;
    GameManager? _manager;
    bool _inFrame;
    float _expectedScale;
    Controll? _player;
    GameObject? _playerObject;
    int _kills;

    /// <summary>Frames between state hashes.</summary>
    public int HashEvery { get; init; } = ReplayFile.DefaultHashEvery;

    /// <summary>Raised with each finished recording, on the thread that runs the world.</summary>
    public event Action<ReplayFile>? Completed;

    public MatchRecorder(World world, int seed, string channel, bool adTestViews)
    {
        _world = world;
        _seed = seed;
        _channel = channel;
        _adTestViews = adTestViews;
        world.Tape = this;
    }

    public bool Recording => _header != null;
    public long FramesRecorded => _frame;
    /// <summary>Bytes the frames take so far, before compression.</summary>
    public int FrameBytes => _frames.Length;

    /// <summary>The match scenes: "Game" followed by a stage number.</summary>
    public static bool IsMatchScene(string? scene) =>
        scene != null && scene.StartsWith("Game", StringComparison.Ordinal) && scene.Length > 4 && scene.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0;

    // ------------------------------------------------------------------ what reaches the match from outside

    /// <summary>The player pressed the skill in holder <paramref name="slot"/> (0 to 2) of the choice panel.</summary>
    public void SkillChosen(int slot) => Note(new ReplayEvent(ReplayEventKind.SkillChoice, _inFrame, Slot: slot));

    /// <summary>The ad host delivers a report to the bridge object.</summary>
    public void HostReport(string method, string report) => Note(new ReplayEvent(ReplayEventKind.HostReport, _inFrame, Method: method, Report: report));

    /// <summary>
    /// Something that is not the match (the pause overlay, a prompt) has just set the time scale; said by
    /// the one that set it, as inside a frame the recorder cannot tell it from the match's own.
    /// </summary>
    public void TimeScaleSet()
    {
        if (_header == null) return;
        float now = _world.Time.timeScale;
        if (!_inFrame) NoteScaleDrift();
        else
        {
            _events.Add(new ReplayEvent(ReplayEventKind.TimeScale, true, Scale: now));
            _eventsWaiting = true;
        }
    }

    void Note(ReplayEvent e)
    {
        if (_header == null) return;
        if (!_inFrame) NoteScaleDrift();
        (_inFrame ? _events : _pending).Add(e);
        _eventsWaiting = true;
    }

    // A time scale set between frames by something that is not the match (the pause overlay, a prompt).
    void NoteScaleDrift()
    {
        float now = _world.Time.timeScale;
        if (BitConverter.SingleToUInt32Bits(now) == BitConverter.SingleToUInt32Bits(_expectedScale)) return;
        _pending.Add(new ReplayEvent(ReplayEventKind.TimeScale, false, Scale: now));
        _eventsWaiting = true;
        _expectedScale = now;
    }

    // ------------------------------------------------------------------ the frames

    public void LoadingNow(string scene)
    {
        if (_header != null) Finish(EndedByLeaving);
        if (IsMatchScene(scene)) Begin(scene, inFrame: false);
    }

    public void FrameStarting(float realDelta)
    {
        if (_world.PendingSceneName is { } pending)
        {
            if (_header != null) Finish(EndedByLeaving);
            if (IsMatchScene(pending)) Begin(pending, inFrame: true);
        }
        if (_header == null) return;
        NoteScaleDrift();
        if (_eventsWaiting)
        {
            // Between frames events only reach _pending; those of the frame before were written.
            _events.Clear();
            _events.AddRange(_pending);
            _pending.Clear();
        }
        _frames.BeginFrame(realDelta);
        _inFrame = true;
    }

    public void Steering(ref bool held, ref float horizontal, ref float vertical)
    {
        if (_inFrame) _frames.Read(new SteeringRead(held, horizontal, vertical));
    }

    public void InterfaceDone() { }

    // Only inside a recorded match is _inFrame set.
    public void FrameEnded()
    {
        if (!_inFrame) return;
        _inFrame = false;
        if (_eventsWaiting)
        {
            _frames.EndFrame(CollectionsMarshal.AsSpan(_events));
            _events.Clear();
            _eventsWaiting = false;
        }
        else _frames.EndFrame([]);
        _frame++;
        _expectedScale = _world.Time.timeScale;
        var gm = Manager();
        TrackPlayer(gm);
        if (--_untilHash == 0)
        {
            _untilHash = HashEvery;
            KeepCheckpoint(gm);
        }
        if (gm is { menu: false, gameFinished: true }) Finish(EndedByMatchEnd);
    }

    // The live manager is the world's single one, so it is looked up only when the one kept has gone.
    GameManager? Manager()
    {
        if (_manager is { IsDestroyed: false }) return _manager;
        return _manager = GameManager.Of(_world);
    }

    void TrackPlayer(GameManager? gm)
    {
        var p = gm?.Player;
        if (p is null || p.IsDestroyed) return;
        if (!ReferenceEquals(p, _playerObject)) { _playerObject = p; _player = p.GetComponent<Controll>(); }
        if (_player != null) _kills = _player.kills;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void KeepCheckpoint(GameManager? gm)
    {
        if (_checkpointCount == _checkpoints.Length)
        {
            var more = ArrayPool<Checkpoint>.Shared.Rent(Math.Max(CheckpointsAtStart, _checkpoints.Length * 2));
            _checkpoints.AsSpan(0, _checkpointCount).CopyTo(more);
            if (_checkpoints.Length > 0) ArrayPool<Checkpoint>.Shared.Return(_checkpoints);
            _checkpoints = more;
        }
        _checkpoints[_checkpointCount++] = CheckpointOf(_world, _frame, gm, _kills);
    }

    /// <summary>A checkpoint of the world now: its hash and the figures the summary draws.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Checkpoint CheckpointOf(World world, long frame, GameManager? gm, int kills)
    {
        short level = 0, alive = 0;
        float evo = 0f, zone = 0f;
        if (gm is { menu: false })
        {
            zone = gm.gameZone;
            var list = gm.Enemys;
            for (int i = 0; i < list.Count; i++) if (list[i].Exists()) alive++;
            if (gm.Player.Exists() && gm.Player!.GetComponent<Controll>() is { } pc) { level = (short)pc.level; evo = pc.evoCur; }
        }
        return new Checkpoint(frame, StateHash.Of(world), world.Time.time, level, evo, alive, zone, (short)kills);
    }

    // ------------------------------------------------------------------ start and end

    void Begin(string scene, bool inFrame)
    {
        var t = _world.Time;
        var h = new ReplayHeader
        {
            RulesHash = RulesHash.Current,
            Stage = scene,
            Seed = _seed,
            Channel = _channel,
            AdTestViews = _adTestViews,
            Skin = _world.Settings.GetInt(PrefKeys.CurSkin),
            Nickname = _world.Settings.GetString(PrefKeys.Nickname),
            DateUtcTicks = DateTime.UtcNow.Ticks,
            StartedInFrame = inFrame,
            HadAnalyticsHost = Metrica.instance(_world) != null,
            Time = t.time,
            UnscaledTime = t.unscaledTime,
            FrameCount = t.frameCount,
            FixedStepCount = t.fixedStepCount,
            TimeScale = t.timeScale,
            FixedDeltaTime = t.fixedDeltaTime,
            MaximumDeltaTime = t.maximumDeltaTime,
            HashEvery = HashEvery,
        };
        if (_world.Random is SeededRandom r)
        {
            h.SeededRandom = true;
            (h.Random0, h.Random1, h.Random2, h.Random3) = r.State;
        }
        if (_world.Settings is IListedSettings listed)
        {
            foreach (var kv in listed.Ints) h.Ints.Add(kv);
            foreach (var kv in listed.Strings) h.Strings.Add(kv);
        }
        if (Ads.AdManager.instance(_world) is { } ads) h.AdManagerState = ads.SaveForReplay();
        if (_world.AdHost is IReplayCarried host) h.AdHostState = host.SaveForReplay();
        // The analytics host's own copy of the match count is what its next match start writes.
        if (Metrica.instance(_world) is { } m) SetInt(h.Ints, PrefKeys.LevelCount, m.LevelCount);
        _header = h;
        ReplayDesk.Of(_world).Last = null;
        _frames.Reset();
        if (_checkpoints.Length == 0) _checkpoints = ArrayPool<Checkpoint>.Shared.Rent(CheckpointsAtStart);
        _checkpointCount = 0;
        _pending.Clear();
        _events.Clear();
        _eventsWaiting = false;
        _frame = 0;
        _untilHash = HashEvery;
        _manager = null;
        _kills = 0;
        _player = null;
        _playerObject = null;
        _expectedScale = t.timeScale;
        _inFrame = false;
    }

    static void SetInt(List<KeyValuePair<string, int>> ints, string key, int value)
    {
        int i = ints.FindIndex(kv => kv.Key == key);
        if (i >= 0) ints[i] = new(key, value); else ints.Add(new(key, value));
    }

    /// <summary>Ends the recording where it stands (the game stops); nothing when no match is being recorded.</summary>
    public ReplayFile? Stop() => _header == null ? null : Finish(EndedByStop);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    ReplayFile Finish(string endedBy)
    {
        var header = _header!;
        _header = null;
        // Stopped inside a frame: the recording ends with the frame before.
        if (_inFrame) _frames.DropFrame();
        _inFrame = false;
        var gm = GameManager.Of(_world);
        bool finished = gm is { menu: false, gameFinished: true };
        var file = new ReplayFile
        {
            Header = header,
            Footer = new ReplayFooter
            {
                EndedBy = endedBy,
                Frames = _frame,
                Finished = finished,
                Win = finished && gm!.playerNum == 1,
                Place = gm?.playerNum ?? 0,
                Gold = finished ? gm!.gold : 0,
                Kills = _kills,
                EndTime = _world.Time.time,
                FinalHash = StateHash.Of(_world),
            },
            Checkpoints = [.. _checkpoints.AsSpan(0, _checkpointCount)],
            Frames = _frames.ToArray(),
        };
        // The buffers go back to the pool for the next match this thread records.
        _frames.Release();
        if (_checkpoints.Length > 0) ArrayPool<Checkpoint>.Shared.Return(_checkpoints);
        _checkpoints = [];
        _checkpointCount = 0;
        _manager = null;
        _pending.Clear();
        _events.Clear();
        _eventsWaiting = false;
        ReplayDesk.Of(_world).Last = file;
        Completed?.Invoke(file);
        return file;
    }
}
