using PrimalArena.Ads;
using PrimalArena.Analytics;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Replay;

/// <summary>
/// Plays a recording into a world through the same simulation: the world gets the recorded start
/// (random stream, clock, settings in memory), each frame its recorded time, the player's creature the
/// recorded steering, and the recorded events at the points they came in. Checks each checkpoint's
/// state hash as it passes and notes the first frame that differs.
/// </summary>
public sealed class ReplayPlayer : IFrameTape
{
    readonly ReplayFile _file;
    readonly FrameReader _reader;
    World? _world;
    bool _decoded;
    int _readIndex;
    int _nextCheckpoint;
    long _lastAgreeing;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        _reader = new FrameReader(file.Frames);
    }

    public ReplayFile File => _file;
    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }
    public bool Ended => Frame >= _file.FrameCount;

    /// <summary>The first frame where the replay left the recording (a hash, a steering read or an event that did not fit), or null.</summary>
    public long? FirstDifference { get; private set; }
    /// <summary>What differed there, in a few words.</summary>
    public string? Difference { get; private set; }
    /// <summary>The last checkpoint frame whose hash agreed (0 before any).</summary>
    public long LastAgreeing => _lastAgreeing;
    public int CheckpointsPassed => _nextCheckpoint;

    /// <summary>
    /// Sets the world to the recorded start and asks for the match scene. The world must have the game's
    /// scenes, the recording's channel and ad host; its settings become an in-memory copy of the recorded
    /// ones and its analytics go nowhere, so nothing a replay plays reaches the player's files.
    /// </summary>
    public void Prepare(World world)
    {
        _world = world;
        var h = _file.Header;
        if (!_settingsSet) UseRecordedSettings(world);
        if (h.HadAnalyticsHost && Metrica.instance(world) == null)
        {
            var host = new GameObject(SceneNames.AnalyticsHost);
            var metrica = host.AddComponent(new Metrica());
            host.AddComponent(new AnalyticsSdk { sendInterval = 5f });
            world.Add(host);
            metrica.SkipStartUp();
        }
        try
        {
            if (h.AdManagerState.Length > 0) AdManager.instance(world)?.RestoreForReplay(h.AdManagerState);
            if (h.AdHostState.Length > 0 && world.AdHost is IReplayCarried host) host.RestoreForReplay(h.AdHostState);
        }
        catch (System.Text.Json.JsonException e) { throw new ReplayRefusedException($"damaged replay: its ad state does not read ({e.Message})"); }
        if (h.SeededRandom)
        {
            var r = new SeededRandom(h.Seed) { State = (h.Random0, h.Random1, h.Random2, h.Random3) };
            world.Random = r;
        }
        var t = world.Time;
        t.time = h.Time;
        t.unscaledTime = h.UnscaledTime;
        t.frameCount = h.FrameCount;
        t.fixedStepCount = h.FixedStepCount;
        t.timeScale = h.TimeScale;
        t.fixedDeltaTime = h.FixedDeltaTime;
        t.maximumDeltaTime = h.MaximumDeltaTime;
        world.Tape = this;
        if (h.StartedInFrame) world.LoadScene(h.Stage);
        else world.LoadSceneNow(h.Stage);
    }

    bool _settingsSet;

    /// <summary>
    /// Gives the world an in-memory copy of the recorded settings and analytics that go nowhere; done
    /// by <see cref="Prepare"/> unless done before (for what is placed ahead of it).
    /// </summary>
    public void UseRecordedSettings(World world)
    {
        var h = _file.Header;
        var store = new MemorySettingsStore();
        foreach (var (k, v) in h.Ints) store.SetInt(k, v);
        foreach (var (k, v) in h.Strings) store.SetString(k, v);
        world.Settings = store;
        world.Analytics = new RecordingAnalyticsSink();
        _settingsSet = true;
    }

    /// <summary>The real seconds of the coming frame, as recorded.</summary>
    public float NextFrameTime()
    {
        Decode();
        return _reader.Dt;
    }

    void Decode()
    {
        if (_decoded || Ended) return;
        _reader.Next();
        _decoded = true;
        _readIndex = 0;
    }

    // Frames count from 1; one still running is Frame + 1.
    void Differ(string what) => Differ(what, Frame + 1);

    void Differ(string what, long frame)
    {
        if (FirstDifference != null) return;
        FirstDifference = frame;
        Difference = what;
    }

    public void LoadingNow(string scene) { }

    public void FrameStarting(float realDelta)
    {
        if (Ended) return;
        Decode();
        Apply(inFrame: false);
    }

    public void InterfaceDone()
    {
        if (Ended || !_decoded) return;
        Apply(inFrame: true);
    }

    void Apply(bool inFrame)
    {
        var world = _world!;
        var events = _reader.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.InFrame != inFrame) continue;
            switch (e.Kind)
            {
                case ReplayEventKind.TimeScale:
                    world.Time.timeScale = e.Scale;
                    break;
                case ReplayEventKind.SkillChoice:
                    var icon = SelectSkills.Open(world)?.IconIn(e.Slot);
                    if (icon == null) Differ($"no skill panel to choose slot {e.Slot + 1} on");
                    else icon.B_SelectSkill();
                    break;
                case ReplayEventKind.HostReport:
                    world.SendMessage(BrixBridge.ObjectName, e.Method!, e.Report);
                    break;
            }
        }
    }

    public void Steering(ref bool held, ref float horizontal, ref float vertical)
    {
        if (!_decoded) return;
        if (_readIndex >= _reader.ReadCount)
        {
            Differ("the player's creature read its steering more often than recorded");
            held = false; horizontal = 0f; vertical = 0f;
            return;
        }
        var r = _reader.Reads[_readIndex++];
        held = r.Held; horizontal = r.Horizontal; vertical = r.Vertical;
    }

    public void FrameEnded()
    {
        if (!_decoded) return;
        if (_readIndex != _reader.ReadCount) Differ("the player's creature read its steering less often than recorded");
        _decoded = false;
        Frame++;
        var cps = _file.Checkpoints;
        while (_nextCheckpoint < cps.Count && cps[_nextCheckpoint].Frame <= Frame)
        {
            var cp = cps[_nextCheckpoint++];
            if (cp.Frame != Frame) continue;
            if (StateHash.Of(_world!) == cp.Hash) { if (FirstDifference == null) _lastAgreeing = Frame; }
            else Differ("the state hash differs", Frame);
        }
        if (Ended && FirstDifference == null)
        {
            var f = _file.Footer;
            var gm = GameManager.Of(_world!);
            bool finished = gm is { menu: false, gameFinished: true };
            if (StateHash.Of(_world!) != f.FinalHash) Differ("the final state hash differs", Frame);
            else if (finished != f.Finished || (gm?.playerNum ?? 0) != f.Place || (finished ? gm!.gold : 0) != f.Gold)
                Differ($"the result differs: place {gm?.playerNum ?? 0} and {(finished ? gm!.gold : 0)} gold, recorded place {f.Place} and {f.Gold} gold", Frame);
        }
    }
}

/// <summary>Runs a replay's frames at their recorded times; the headless check and the tests use it.</summary>
public sealed class ReplayHost : GameHost
{
    public ReplayPlayer Player { get; }

    public ReplayHost(World world, ReplayPlayer player) : base(world) => Player = player;

    protected override float NextFrameTime() => Player.NextFrameTime();

    /// <summary>Plays up to <paramref name="frame"/> (or the end).</summary>
    public void RunTo(long frame)
    {
        while (!Player.Ended && Player.Frame < frame) Frame();
    }

    public void RunToEnd() => RunTo(long.MaxValue);
}

/// <summary>A creature as a replay's camera can follow it.</summary>
public readonly record struct FollowTarget(string Name, System.Numerics.Vector3 Position, bool IsPlayer);

/// <summary>What the replay window needs of the match without reaching into it: the creatures still alive, the player first, and the clock.</summary>
public static class ReplayView
{
    public static void Creatures(World world, List<FollowTarget> into)
    {
        into.Clear();
        if (GameManager.Of(world) is not { menu: false } gm) return;
        var list = gm.Enemys;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.Exists()) continue;
            var c = g!.GetComponent<Controll>();
            bool player = g == gm.Player;
            var t = new FollowTarget(c?.nickname is { Length: > 0 } n ? n : g.name, g.transform.position, player);
            if (player) into.Insert(0, t); else into.Add(t);
        }
    }

    /// <summary>Game seconds since the recording began.</summary>
    public static double MatchSeconds(World world, ReplayFile file) => world.Time.time - file.Header.Time;
}
