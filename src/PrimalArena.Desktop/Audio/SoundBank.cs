using System.Runtime.InteropServices;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Audio;

/// <summary>
/// Plays what the world's sound sources asked for. Without a sound device every call is skipped and
/// the game carries on silently. The device is opened and the clips are made on another thread, beside
/// the window's first frames instead of before them; what is asked for until then is not played.
/// </summary>
sealed unsafe class SoundBank : IDisposable
{
    const int Voices = 4; // aliases per clip, so quick repeats overlap instead of cutting each other off

    readonly Dictionary<string, Rl.Sound[]> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    readonly List<AudioSource> _requests = new();
    readonly Log _log;
    readonly Task _opening;
    readonly Dictionary<string, short[]> _made = new(StringComparer.Ordinal);
    volatile bool _ready;

    /// <summary>The device is open and the clips are made.</summary>
    public bool Ready => _ready;
    /// <summary>The player's volume sliders; full volume when not set.</summary>
    public Overlay.DesktopPreferences? Volumes { get; set; }

    public SoundBank(Log log)
    {
        _log = log;
        _opening = Task.Run(Open);
    }

    void Open()
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady()) { _log.Warn("sound: no audio device; playing silently"); return; }
        foreach (var name in SoundSynth.Names) _made[name] = SoundSynth.Generate(name);
        _ready = true; // last: the clips are all there once it reads true
    }

    Rl.Sound[] Load(string name)
    {
        var pcm = _made.TryGetValue(name, out var made) ? made : SoundSynth.Generate(name);
        var data = (short*)NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
        try
        {
            pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
            var wave = new Rl.Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var voices = new Rl.Sound[Voices];
            voices[0] = LoadSoundFromWave(wave); // copies the samples
            for (int i = 1; i < Voices; i++) voices[i] = LoadSoundAlias(voices[0]);
            _clips[name] = voices;
            _next[name] = 0;
            return voices;
        }
        finally { NativeMemory.Free(data); }
    }

    long _clicks;

    /// <summary>Drains the world's requests and plays them, and a click for each pressed button.</summary>
    public void Play(World world)
    {
        _requests.Clear();
        world.Audio.Drain(_requests);
        bool clicked = world.UI.Clicks != _clicks;
        _clicks = world.UI.Clicks;
        if (!Ready) return;
        if (clicked) PlayClip("click", 0.6f, 1f);
        for (int i = 0; i < _requests.Count; i++)
        {
            var src = _requests[i];
            PlayClip(string.IsNullOrEmpty(src.clip) ? "blip" : src.clip, src.volume, src.pitch);
        }
    }

    void PlayClip(string name, float volume, float pitch)
    {
        if (!_clips.TryGetValue(name, out var voices)) voices = Load(name);
        int k = _next[name];
        _next[name] = (k + 1) % Voices;
        var s = voices[k];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * (Volumes?.EffectsGain ?? 1f));
        SetSoundPitch(s, pitch > 0f ? pitch : 1f);
        PlaySound(s);
    }

    public void Dispose()
    {
        _opening.Wait();
        if (!Ready) return;
        foreach (var voices in _clips.Values)
        {
            for (int i = 1; i < voices.Length; i++) UnloadSoundAlias(voices[i]);
            UnloadSound(voices[0]);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
