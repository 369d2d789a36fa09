namespace PrimalArena.Desktop.Audio;

/// <summary>
/// The two music loops, made in code like the effects: a calm one for the menus and a livelier one for
/// the match. Each is a whole number of bars, so it repeats without a seam. Pure functions.
/// </summary>
public static class MusicSynth
{
    public const string Menu = "menu";
    public const string Match = "match";

    /// <summary>The samples of a loop (16-bit mono at <see cref="SoundSynth.SampleRate"/>).</summary>
    public static short[] Generate(string name) => name == Match ? MatchLoop() : MenuLoop();

    // Scale degrees over four chords, one chord a bar: plain pentatonic lines that cannot clash.
    static short[] MenuLoop()
    {
        // C major pentatonic, 96 beats a minute, eight bars of four.
        float[] roots = [130.81f, 110.00f, 87.31f, 98.00f]; // C, A, F, G
        int[][] arps = [[0, 4, 7, 12], [0, 3, 7, 12], [0, 4, 7, 12], [0, 4, 7, 11]];
        return Render(bars: 8, bpm: 96, roots, arps, stepsPerBeat: 2, bassGain: 0.22f, leadGain: 0.16f, drive: 0f);
    }

    static short[] MatchLoop()
    {
        // A minor, 118 beats a minute, eight bars; a steadier pulse in the bass.
        float[] roots = [110.00f, 87.31f, 130.81f, 98.00f]; // A, F, C, G
        int[][] arps = [[0, 3, 7, 10], [0, 4, 7, 12], [0, 4, 7, 9], [0, 4, 7, 10]];
        return Render(bars: 8, bpm: 118, roots, arps, stepsPerBeat: 4, bassGain: 0.26f, leadGain: 0.12f, drive: 1f);
    }

    static short[] Render(int bars, float bpm, float[] roots, int[][] arps, int stepsPerBeat, float bassGain, float leadGain, float drive)
    {
        int rate = SoundSynth.SampleRate;
        float beat = 60f / bpm;
        int n = (int)(bars * 4 * beat * rate);
        var data = new short[n];
        float step = beat / stepsPerBeat;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            int bar = (int)(t / (4 * beat)) % bars;
            int chord = bar % roots.Length;
            float root = roots[chord];

            // Bass: the root on each beat, plucked.
            float inBeat = t % beat;
            float bass = Tri(root * 0.5f, t) * MathF.Exp(-inBeat * (2.5f + 3f * drive)) * bassGain;

            // Lead: the chord's notes one after another, two octaves up.
            int s = (int)(t / step);
            float inStep = t - s * step;
            var arp = arps[chord];
            float f = root * 4f * MathF.Pow(2f, arp[s % arp.Length] / 12f);
            float lead = (MathF.Sin(2f * MathF.PI * f * t) * 0.8f + MathF.Sin(4f * MathF.PI * f * t) * 0.15f)
                * MathF.Exp(-inStep * 7f) * leadGain;

            // A soft pad holds the chord under both.
            float pad = 0f;
            for (int k = 0; k < 3; k++) pad += MathF.Sin(2f * MathF.PI * root * 2f * MathF.Pow(2f, arp[k] / 12f) * t);
            pad *= 0.035f;

            // A light tick on the off-beats in the match.
            float tick = 0f;
            if (drive > 0f && ((int)(t / (beat * 0.5f)) % 2 == 1))
            {
                float inHalf = t % (beat * 0.5f);
                tick = Hash(i) * MathF.Exp(-inHalf * 60f) * 0.05f * drive;
            }
            data[i] = (short)(Math.Clamp(bass + lead + pad + tick, -1f, 1f) * 30000f);
        }
        return data;
    }

    static float Tri(float f, float t)
    {
        float x = f * t % 1f;
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
