using System.Runtime.InteropServices;
using PrimalArena.Desktop.Overlay;
using PrimalArena.Platform;
using PrimalArena.View;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Audio;

/// <summary>
/// Plays the menu loop outside matches and the match loop in them, at the music slider's volume.
/// Silent without a sound device. The loops are made on another thread once the device is open (a few
/// tenths of a second of work that used to hold up the first frame) and play from the frame they are done.
/// </summary>
sealed unsafe class MusicPlayer : IDisposable
{
    readonly Func<bool> _ready;
    readonly DesktopPreferences _prefs;
    Task<(short[] Menu, short[] Match)>? _making;
    Rl.Sound _menu, _match;
    bool _loaded, _inMatch, _started;

    /// <param name="audioReady">Whether the sound device is open (it opens a moment after the window).</param>
    public MusicPlayer(Func<bool> audioReady, DesktopPreferences prefs)
    {
        _ready = audioReady;
        _prefs = prefs;
    }

    static Rl.Sound Load(short[] pcm)
    {
        var data = (short*)NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
        try
        {
            pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
            var wave = new Rl.Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(data); }
    }

    public void Update(World world)
    {
        if (!_ready()) return;
        if (!_loaded)
        {
            _making ??= Task.Run(() => (MusicSynth.Generate(MusicSynth.Menu), MusicSynth.Generate(MusicSynth.Match)));
            if (!_making.IsCompleted) return;
            var (menu, match) = _making.Result;
            _menu = Load(menu);
            _match = Load(match);
            _loaded = true;
        }
        bool inMatch = FrameView.Of(world).InMatch;
        if (inMatch != _inMatch || !_started)
        {
            StopSound(_inMatch ? _match : _menu);
            _inMatch = inMatch;
            _started = true;
        }
        var now = _inMatch ? _match : _menu;
        SetSoundVolume(now, _prefs.MusicGain * 0.6f);
        // Sounds do not loop by themselves; start the loop again when it ends.
        if (!IsSoundPlaying(now)) PlaySound(now);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        UnloadSound(_menu);
        UnloadSound(_match);
        _loaded = false;
    }
}
