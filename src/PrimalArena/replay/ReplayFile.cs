using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;

namespace PrimalArena.Replay;

/// <summary>A file that cannot be played: <see cref="Exception.Message"/> is the one line the player or script sees.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>What was known when the match began: enough to build the same world again.</summary>
public sealed class ReplayHeader
{
    public string Build = ReplayFile.CurrentBuild;
    public ulong RulesHash;
    public string Stage = "";
    public int Seed;
    public string Channel = "";
    public bool AdTestViews;
    public int Skin;
    public string Nickname = "";
    public long DateUtcTicks;
    /// <summary>The match scene was asked for by a frame (the menu's play button), not loaded before the first one.</summary>
    public bool StartedInFrame;
    public bool HadAnalyticsHost;
    public bool SeededRandom;
    public uint Random0, Random1, Random2, Random3;
    public double Time, UnscaledTime;
    public long FrameCount, FixedStepCount;
    public float TimeScale, FixedDeltaTime, MaximumDeltaTime;
    public int HashEvery = ReplayFile.DefaultHashEvery;
    /// <summary>What the ad manager and the ad host had counted before the match (empty when there was none).</summary>
    public string AdManagerState = "", AdHostState = "";
    /// <summary>The settings store as the match found it.</summary>
    public List<KeyValuePair<string, int>> Ints = new();
    public List<KeyValuePair<string, string>> Strings = new();

    public DateTime Date => new(DateUtcTicks, DateTimeKind.Utc);
}

/// <summary>How the recording ended and what the match came to.</summary>
public sealed class ReplayFooter
{
    /// <summary>"matchEnd", or why it was cut: "left", "stopped".</summary>
    public string EndedBy = "";
    public long Frames;
    public bool Finished;
    public bool Win;
    public int Place;
    public int Gold;
    public int Kills;
    public double EndTime;
    public ulong FinalHash;
}

/// <summary>Every <see cref="ReplayHeader.HashEvery"/> frames: the state hash, and what the summary charts draw.</summary>
public readonly record struct Checkpoint(long Frame, ulong Hash, double Time, short Level, float Evolution, short Alive, float Zone, short Kills);

public enum ReplayEventKind : byte { TimeScale = 1, SkillChoice = 2, HostReport = 3 }

/// <summary>Something that reached the match from outside: between frames, or inside one after the interface.</summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, bool InFrame, float Scale = 0f, int Slot = -1, string? Method = null, string? Report = null);

/// <summary>
/// One recorded match: header, the per-frame stream (frame time, steering reads, events), the
/// checkpoints and the footer. On disk a short plain preamble (magic, format version, build, rules hash,
/// length and checksum) precedes the compressed body, so another version is told without unpacking.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 3;
    // Two seconds: often enough for the summary's charts and to find where a replay parted; a hash is
    // most of what recording costs, so not more often.
    public const int DefaultHashEvery = 120;
    static readonly byte[] Magic = "PAREPLAY"u8.ToArray();

    /// <summary>The build a file must come from: the game's version (code changes within one show as state hashes that differ).</summary>
    public static string CurrentBuild { get; } = "PrimalArena " + (typeof(ReplayFile).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    public ReplayHeader Header = new();
    public ReplayFooter Footer = new();
    public List<Checkpoint> Checkpoints = new();
    /// <summary>The encoded frames; see <see cref="FrameReader"/>.</summary>
    public byte[] Frames = [];

    public long FrameCount => Footer.Frames;

    /// <summary>How many events of each kind the frames hold, and how many of the time-scale ones paused.</summary>
    public (int SkillChoices, int Pauses, int Resumes, int HostReports) CountEvents()
    {
        int skills = 0, pauses = 0, resumes = 0, reports = 0;
        var r = new FrameReader(Frames);
        while (r.Next())
            foreach (var e in r.Events)
                switch (e.Kind)
                {
                    case ReplayEventKind.SkillChoice: skills++; break;
                    case ReplayEventKind.HostReport: reports++; break;
                    case ReplayEventKind.TimeScale when e.Scale == 0f: pauses++; break;
                    case ReplayEventKind.TimeScale: resumes++; break;
                }
        return (skills, pauses, resumes, reports);
    }

    // ------------------------------------------------------------------ writing

    /// <summary>
    /// The Brotli quality a file is packed at: the fastest. A match's steering is mostly new numbers each
    /// step, which no quality packs much tighter (quality 4 took seven times as long for a file a fifth smaller).
    /// </summary>
    public const int PackQuality = 0;

    // Once a match: optimised from its first call, as the runtime would not get to it on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToBytes()
    {
        var body = new MemoryStream(Frames.Length + Checkpoints.Count * 40 + 4096);
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true)) WriteBody(w);
        // One call with a small window: a stream's encoder sets up megabytes of state, which costs
        // more than packing a whole match.
        var raw = body.GetBuffer().AsSpan(0, (int)body.Length);
        var room = System.Buffers.ArrayPool<byte>.Shared.Rent(BrotliEncoder.GetMaxCompressedLength(raw.Length));
        try
        {
            if (!BrotliEncoder.TryCompress(raw, room, out int packedLength, quality: PackQuality, window: 18))
                throw new InvalidOperationException("the replay did not pack");
            var compressed = room.AsSpan(0, packedLength);

            var file = new MemoryStream(packedLength + 128);
            using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write((ushort)FormatVersion);
                w.Write(Header.Build);
                w.Write(Header.RulesHash);
                w.Write(packedLength);
                w.Flush();
                // The checksum covers the preamble too, so a flipped bit anywhere reads as damage.
                w.Write(Fnv.Hash(compressed, Fnv.Hash(file.GetBuffer().AsSpan(0, (int)file.Length))));
                w.Write(compressed);
            }
            return file.ToArray();
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(room); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WriteBody(BinaryWriter w)
    {
        var h = Header;
        w.Write(h.Stage); w.Write(h.Seed); w.Write(h.Channel); w.Write(h.AdTestViews); w.Write(h.Skin); w.Write(h.Nickname);
        w.Write(h.DateUtcTicks); w.Write(h.StartedInFrame); w.Write(h.HadAnalyticsHost);
        w.Write(h.SeededRandom); w.Write(h.Random0); w.Write(h.Random1); w.Write(h.Random2); w.Write(h.Random3);
        w.Write(h.Time); w.Write(h.UnscaledTime); w.Write(h.FrameCount); w.Write(h.FixedStepCount);
        w.Write(h.TimeScale); w.Write(h.FixedDeltaTime); w.Write(h.MaximumDeltaTime); w.Write(h.HashEvery);
        w.Write(h.AdManagerState); w.Write(h.AdHostState);
        w.Write(h.Ints.Count);
        foreach (var (k, v) in h.Ints) { w.Write(k); w.Write(v); }
        w.Write(h.Strings.Count);
        foreach (var (k, v) in h.Strings) { w.Write(k); w.Write(v); }

        var f = Footer;
        w.Write(f.EndedBy); w.Write(f.Frames); w.Write(f.Finished); w.Write(f.Win); w.Write(f.Place); w.Write(f.Gold);
        w.Write(f.Kills); w.Write(f.EndTime); w.Write(f.FinalHash);

        w.Write(Checkpoints.Count);
        foreach (var c in Checkpoints)
        {
            w.Write(c.Frame); w.Write(c.Hash); w.Write(c.Time); w.Write(c.Level); w.Write(c.Evolution);
            w.Write(c.Alive); w.Write(c.Zone); w.Write(c.Kills);
        }
        w.Write(Frames.Length);
        w.Write(Frames);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a file; anything but a whole, undamaged replay of this build is refused with one line.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayRefusedException($"cannot read {path}: {e.Message}");
        }
        return Parse(bytes);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> bytes, ulong? rulesHash = null)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayRefusedException("not a replay file");
        int at = Magic.Length;
        if (bytes.Length < at + 2) throw Cut();
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        at += 2;
        if (version != FormatVersion)
            throw new ReplayRefusedException($"replay format version {version}; this game reads version {FormatVersion}");

        string build;
        ulong rules;
        int length;
        ulong sum;
        int summed;
        try
        {
            var r = new SpanReader(bytes[at..]);
            build = r.String();
            rules = r.U64();
            length = r.I32();
            summed = at + r.Position;
            sum = r.U64();
            at += r.Position;
        }
        catch (FormatException e) { throw e.Message == SpanReader.EndsTooSoon ? Cut() : new ReplayRefusedException($"damaged replay: {e.Message}"); }
        if (length < 0 || bytes.Length - at < length) throw Cut();
        if (bytes.Length - at > length) throw new ReplayRefusedException("damaged replay: bytes after its end");
        var compressed = bytes.Slice(at, length);
        if (Fnv.Hash(compressed, Fnv.Hash(bytes[..summed])) != sum) throw new ReplayRefusedException("damaged replay: its checksum does not match");
        if (build != CurrentBuild) throw new ReplayRefusedException($"recorded by {build}; this is {CurrentBuild}");
        ulong ours = rulesHash ?? RulesHash.Current;
        if (rules != ours) throw new ReplayRefusedException($"recorded with other rules (rules hash {rules:x16}; this build's is {ours:x16})");

        byte[] body;
        try
        {
            using var z = new BrotliStream(new MemoryStream(compressed.ToArray()), CompressionMode.Decompress);
            var o = new MemoryStream();
            z.CopyTo(o);
            body = o.ToArray();
        }
        catch (InvalidDataException) { throw new ReplayRefusedException("damaged replay: it does not unpack"); }

        try
        {
            var file = ReadBody(body);
            file.Header.Build = build;
            file.Header.RulesHash = rules;
            return file;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or OverflowException)
        {
            throw new ReplayRefusedException($"damaged replay: {e.Message}");
        }
    }

    static ReplayRefusedException Cut() => new("damaged replay: the file is cut short");

    static ReplayFile ReadBody(byte[] body)
    {
        var r = new SpanReader(body);
        var f = new ReplayFile();
        var h = f.Header;
        h.Stage = r.String(); h.Seed = r.I32(); h.Channel = r.String(); h.AdTestViews = r.Bool(); h.Skin = r.I32(); h.Nickname = r.String();
        h.DateUtcTicks = r.I64(); h.StartedInFrame = r.Bool(); h.HadAnalyticsHost = r.Bool();
        h.SeededRandom = r.Bool(); h.Random0 = r.U32(); h.Random1 = r.U32(); h.Random2 = r.U32(); h.Random3 = r.U32();
        h.Time = r.F64(); h.UnscaledTime = r.F64(); h.FrameCount = r.I64(); h.FixedStepCount = r.I64();
        h.TimeScale = r.F32(); h.FixedDeltaTime = r.F32(); h.MaximumDeltaTime = r.F32(); h.HashEvery = r.I32();
        h.AdManagerState = r.String(); h.AdHostState = r.String();
        if (h.HashEvery <= 0) throw new FormatException("hash period is not positive");
        if (h.DateUtcTicks < DateTime.MinValue.Ticks || h.DateUtcTicks > DateTime.MaxValue.Ticks) throw new FormatException("date out of range");
        int n = r.Count(5);
        for (int i = 0; i < n; i++) h.Ints.Add(new(r.String(), r.I32()));
        n = r.Count(2);
        for (int i = 0; i < n; i++) h.Strings.Add(new(r.String(), r.String()));

        var ft = f.Footer;
        ft.EndedBy = r.String(); ft.Frames = r.I64(); ft.Finished = r.Bool(); ft.Win = r.Bool(); ft.Place = r.I32(); ft.Gold = r.I32();
        ft.Kills = r.I32(); ft.EndTime = r.F64(); ft.FinalHash = r.U64();
        if (ft.Frames < 0) throw new FormatException("negative frame count");

        n = r.Count(40);
        for (int i = 0; i < n; i++)
            f.Checkpoints.Add(new Checkpoint(r.I64(), r.U64(), r.F64(), r.I16(), r.F32(), r.I16(), r.F32(), r.I16()));
        int len = r.Count(1);
        f.Frames = r.Bytes(len).ToArray();
        if (r.Position != body.Length) throw new FormatException("bytes after the frames");
        // Every frame must decode, so a replay never plays into garbage.
        var reader = new FrameReader(f.Frames);
        for (long i = 0; i < ft.Frames; i++)
            if (!reader.Next()) throw new FormatException($"frame {i} is missing");
        if (!reader.AtEnd) throw new FormatException("frames after the last");
        return f;
    }
}

/// <summary>FNV-1a, 64 bits: small, stable across runs and platforms.</summary>
public static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;
    const ulong Prime5 = unchecked(Prime * Prime * Prime * Prime * Prime);

    // Runs once a match, so it would otherwise stay unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Hash(ReadOnlySpan<byte> data, ulong h = Offset)
    {
        foreach (byte b in data) h = (h ^ b) * Prime;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, ulong value)
    {
        h = (h ^ (value & 0xFF)) * Prime;
        h = (h ^ ((value >> 8) & 0xFF)) * Prime;
        h = (h ^ ((value >> 16) & 0xFF)) * Prime;
        h = (h ^ ((value >> 24) & 0xFF)) * Prime;
        h = (h ^ ((value >> 32) & 0xFF)) * Prime;
        h = (h ^ ((value >> 40) & 0xFF)) * Prime;
        h = (h ^ ((value >> 48) & 0xFF)) * Prime;
        return (h ^ (value >> 56)) * Prime;
    }

    /// <summary>The same as mixing the value widened to 64 bits: its four zero bytes only multiply by the prime, so they are one multiplication.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, uint value)
    {
        h = (h ^ (value & 0xFF)) * Prime;
        h = (h ^ ((value >> 8) & 0xFF)) * Prime;
        h = (h ^ ((value >> 16) & 0xFF)) * Prime;
        return (h ^ (value >> 24)) * Prime5;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToUInt32Bits(value));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, double value) => Mix(h, BitConverter.DoubleToUInt64Bits(value));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Mix(ulong h, bool value) => (h ^ (value ? 1UL : 2UL)) * Prime;

    public static ulong Mix(ulong h, string? s)
    {
        if (s == null) return Mix(h, 0xFFFF_FFFFUL);
        foreach (char c in s) h = (h ^ c) * Prime;
        return Mix(h, (ulong)s.Length);
    }
}

/// <summary>Little-endian reads that throw <see cref="FormatException"/> past the end, never anything else.</summary>
ref struct SpanReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> _data = data;
    public int Position;

    public const string EndsTooSoon = "it ends too soon";

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || _data.Length - Position < n) throw new FormatException(EndsTooSoon);
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
    public byte U8() => Take(1)[0];
    public bool Bool() => U8() switch { 0 => false, 1 => true, _ => throw new FormatException("a flag is neither 0 nor 1") };
    public short I16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A count of items at least <paramref name="minBytes"/> each: one the rest of the data cannot hold is refused before anything is allocated.</summary>
    public int Count(int minBytes)
    {
        int n = I32();
        if (n < 0 || (long)n * minBytes > _data.Length - Position) throw new FormatException("a count runs past the end");
        return n;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes it: a 7-bit length, then UTF-8.</summary>
    public string String()
    {
        int len = 0, shift = 0;
        while (true)
        {
            byte b = U8();
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
            if (shift > 28) throw new FormatException("a string length is malformed");
        }
        try { return new UTF8Encoding(false, true).GetString(Take(len)); }
        catch (DecoderFallbackException) { throw new FormatException("a string is not UTF-8"); }
    }
}
