using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// A sound source is state: what was asked to play. The desktop host synthesises the named clip;
/// tests read <see cref="PlayCount"/>.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the synthesised clip (for example "eat", "kill", "levelup").</summary>
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;

    public int PlayCount { get; private set; }
    public bool isPlaying { get; private set; }

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        World.Audio.Request(this);
    }

    public void Stop() => isPlaying = false;

    internal void Finished() { if (!loop) isPlaying = false; }
}

/// <summary>Sound requests waiting for the host to play them.</summary>
public sealed class AudioQueue
{
    readonly List<AudioSource> _pending = new(64); // as many as it keeps, so a host that never drains it does not grow it
    public int TotalRequests { get; private set; }

    internal void Request(AudioSource s)
    {
        TotalRequests++;
        if (_pending.Count < 64) _pending.Add(s);
    }

    /// <summary>Hands the pending requests to the host and clears them.</summary>
    public void Drain(List<AudioSource> into)
    {
        into.AddRange(_pending);
        foreach (var s in _pending) s.Finished();
        _pending.Clear();
    }

    internal void Clear()
    {
        foreach (var s in _pending) s.Finished();
        _pending.Clear();
    }
}
