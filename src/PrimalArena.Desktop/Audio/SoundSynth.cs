/*
 * Builds each clip by handing a formula of time and clip length to the sampling loop, which turns
 * its values into PCM. Melodic clips first pass through a note sequencer that picks a pitch and
 * restarts the fade for each note. The only changing state is a noise generator made anew per
 * call, so a name gives the same samples again.
 */
namespace PrimalArena.Desktop.Audio;

/// <summary>
/// The game's sound effects, made in code as 16-bit mono PCM: no sound files ship with the game.
/// Pure functions, so they can be checked without a sound device.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static readonly IReadOnlyList<string> Names = ["eat", "evo", "kill", "levelup", "bush", "select", "end", "click", "warn"];

    /// <summary>The samples of a named clip; unknown names get a short blip.</summary>
    public static short[] Generate(string name)
    {
        // The formulas capture this generator and advance it as they run, so the noise depends on
        // being called once per sample, in order.
        var noise = new Noise(0x5EED + (uint)name.Length);
        return name switch
        {
            "eat" => Render(0.12f, (t, d) => Square(Glide(520, 880, t / d), t) * 0.35f * Decay(t, d, 6f)),
            "evo" => Notes([660, 880, 1175], 0.07f, 0.5f),
            "kill" => Render(0.32f, (t, d) => (Sine(Glide(180, 55, t / d), t) * 0.7f + noise.Next() * 0.35f * Decay(t, d, 14f)) * Decay(t, d, 4f)),
            "levelup" => Notes([523, 659, 784, 1047], 0.1f, 0.45f),
            "bush" => Render(0.3f, (t, d) => noise.Smoothed(0.18f) * 0.6f * Envelope(t, d, 0.08f)),
            "select" => Notes([880, 1320], 0.06f, 0.4f),
            "end" => Notes([784, 659, 523, 392], 0.16f, 0.45f),
            "warn" => Render(0.5f, (t, d) => Square(t % 0.25f < 0.12f ? 740 : 554, t) * 0.22f * Envelope(t, d, 0.01f)),
            "click" => Render(0.035f, (t, d) => Square(1500, t) * 0.3f * Decay(t, d, 8f)),
            _ => Render(0.1f, (t, d) => Sine(880, t) * 0.4f * Decay(t, d, 5f)),
        };
    }

    static short[] Render(float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var data = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // A few milliseconds of fade at both ends keep clicks out.
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (0.003f * SampleRate));
            // Clamping before scaling keeps loud mixes within ±32000, inside the range of a short,
            // so the cast cannot wrap.
            data[i] = (short)(Math.Clamp(wave(t, seconds) * edge, -1f, 1f) * 32000f);
        }
        return data;
    }

    static short[] Notes(float[] freqs, float noteLength, float volume) =>
        Render(noteLength * freqs.Length + 0.05f, (t, d) =>
        {
            // The extra 0.05 s runs past the last note, so the index is capped: for "select", t =
            // 0.15 gives 2, held at 1, and that note rings on.
            int k = Math.Min((int)(t / noteLength), freqs.Length - 1);
            float local = t - k * noteLength;
            float f = freqs[k];
            return (Sine(f, t) * 0.8f + Sine(f * 2f, t) * 0.2f) * volume * Decay(local, noteLength * 1.5f, 3f);
        });

    static float Sine(float f, float t) => MathF.Sin(2f * MathF.PI * f * t);
    static float Square(float f, float t) => Sine(f, t) >= 0f ? 1f : -1f;
    static float Glide(float from, float to, float x) => from + (to - from) * Math.Clamp(x, 0f, 1f);
    /// <summary>
    /// Falls to e^-k at t = d, not to zero; the edge fade in Render closes the rest.
    /// </summary>
    static float Decay(float t, float d, float k) => MathF.Exp(-k * t / d);
    static float Envelope(float t, float d, float attack) => t < attack ? t / attack : MathF.Max(0f, 1f - (t - attack) / (d - attack));

    sealed class Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves zero, so a zero seed would yield a constant.
        /// </summary>
        uint _s = seed == 0 ? 1u : seed;
        float _low;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
        /// <summary>
        /// Moves a fraction k towards each new noise value; a smaller k sounds duller and quieter.
        /// </summary>
        public float Smoothed(float k) => _low += (Next() - _low) * k;
    }
}
