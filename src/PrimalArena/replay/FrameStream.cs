using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace PrimalArena.Replay;

// One frame on the tape: a flag byte, then the frame time when it changed, the steering reads
// (each one byte when it repeats the last), and the events. A steady frame is three bytes.
static class FrameCodes
{
    public const byte NewTime = 1, HasReads = 2, HasEvents = 4;
    public const byte SameRead = 0, NewRead = 1;
}

/// <summary>Steering as one fixed step read it.</summary>
public readonly record struct SteeringRead(bool Held, float Horizontal, float Vertical);

/// <summary>
/// Writes frames into one buffer, taken from the shared pool when a match begins and given back when it
/// ends, so the matches of one thread write into the same memory and a frame only stores bytes. Sized for
/// a long match (about 20 minutes at 60 frames a second where every step steers anew); past that it doubles.
/// A frame is written as it runs: its time when it starts, each steering read as it is made, the flags
/// and the events when it ends. A struct, so the recorder holds it in its own memory.
/// </summary>
struct FrameWriter
{
    public const int StartSize = 1 << 20;
    // The flag, a frame time, a count of reads (one byte until the end of the frame), at most ten bytes a read.
    const int FrameHead = 1 + 4 + 1, ReadMost = 10;

    byte[]? _buffer;
    int _length;
    int _frameAt, _countAt, _reads;
    byte _flags;
    uint _lastDt;
    bool _anyDt, _anyRead;
    SteeringRead _lastRead;

    public readonly int Length => _length;

    /// <summary>Starts a recording: an empty buffer of <see cref="StartSize"/> or more.</summary>
    public void Reset()
    {
        if (_buffer == null || _buffer.Length < StartSize)
        {
            Release();
            _buffer = ArrayPool<byte>.Shared.Rent(StartSize);
        }
        _length = 0;
        _anyDt = false;
        _anyRead = false;
        _lastRead = default;
    }

    /// <summary>Gives the buffer back to the pool; the next <see cref="Reset"/> takes one again.</summary>
    public void Release()
    {
        if (_buffer is { Length: > 0 }) ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
        _length = 0;
    }

    public readonly byte[] ToArray() => _buffer == null ? [] : _buffer.AsSpan(0, _length).ToArray();

    /// <summary>A frame of <paramref name="dt"/> real seconds starts.</summary>
    public void BeginFrame(float dt)
    {
        Room(FrameHead);
        var b = _buffer!;
        _frameAt = _length;
        int at = _length + 1;
        _flags = 0;
        uint dtBits = BitConverter.SingleToUInt32Bits(dt);
        if (!_anyDt || dtBits != _lastDt)
        {
            _flags = FrameCodes.NewTime;
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), dtBits);
            at += 4;
            _lastDt = dtBits;
            _anyDt = true;
        }
        _countAt = at;
        _length = at + 1;
        _reads = 0;
    }

    /// <summary>One step's steering, inside a frame.</summary>
    public void Read(SteeringRead r)
    {
        Room(ReadMost);
        var b = _buffer!;
        _reads++;
        // Bit for bit: -0 is not 0 to the steering's angle.
        if (_anyRead && Same(r, _lastRead)) { b[_length++] = FrameCodes.SameRead; return; }
        int at = _length;
        b[at] = FrameCodes.NewRead;
        b[at + 1] = r.Held ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 2), r.Horizontal);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at + 6), r.Vertical);
        _length = at + ReadMost;
        _lastRead = r;
        _anyRead = true;
    }

    /// <summary>The frame ends, with the events that reached it.</summary>
    public void EndFrame(ReadOnlySpan<ReplayEvent> events)
    {
        byte flags = _flags;
        if (_reads == 0) _length = _countAt;   // no count, nothing after it yet
        else
        {
            flags |= FrameCodes.HasReads;
            if (_reads < 0x80) _buffer![_countAt] = (byte)_reads;
            else
            {
                // A count past one byte: the reads move up to make room for the rest of it.
                int extra = VarIntLength(_reads) - 1;
                Room(extra);
                var reads = _buffer.AsSpan(_countAt + 1, _length - _countAt - 1);
                reads.CopyTo(_buffer.AsSpan(_countAt + 1 + extra));
                VarInt(_buffer!, _countAt, _reads);
                _length += extra;
            }
        }
        if (events.Length > 0) flags |= FrameCodes.HasEvents;
        _buffer![_frameAt] = flags;
        if (events.Length > 0) Events(events);
    }

    /// <summary>Takes back a frame that began and will not end (the recording stops inside it).</summary>
    public void DropFrame() => _length = _frameAt;

    static bool Same(SteeringRead a, SteeringRead b) =>
        a.Held == b.Held
        && BitConverter.SingleToUInt32Bits(a.Horizontal) == BitConverter.SingleToUInt32Bits(b.Horizontal)
        && BitConverter.SingleToUInt32Bits(a.Vertical) == BitConverter.SingleToUInt32Bits(b.Vertical);

    void Events(ReadOnlySpan<ReplayEvent> events)
    {
        Room(5);
        _length = VarInt(_buffer!, _length, events.Length);
        foreach (var e in events)
        {
            Byte((byte)e.Kind);
            Byte(e.InFrame ? (byte)1 : (byte)0);
            switch (e.Kind)
            {
                case ReplayEventKind.TimeScale: Float(e.Scale); break;
                case ReplayEventKind.SkillChoice: Byte((byte)(e.Slot + 1)); break;
                case ReplayEventKind.HostReport: Text(e.Method ?? ""); Text(e.Report ?? ""); break;
            }
        }
    }

    void Room(int n)
    {
        if (_buffer != null && _length + n <= _buffer.Length) return;
        int now = _buffer?.Length ?? 0;
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(Math.Max(now * 2, _length + n), StartSize));
        if (_buffer != null)
        {
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(_buffer);
        }
        _buffer = bigger;
    }

    void Byte(byte b) { Room(1); _buffer![_length++] = b; }

    void Float(float f)
    {
        Room(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), f);
        _length += 4;
    }

    static int VarIntLength(int n)
    {
        int bytes = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) bytes++;
        return bytes;
    }

    static int VarInt(byte[] b, int at, int n)
    {
        uint v = (uint)n;
        while (v >= 0x80) { b[at++] = (byte)(v | 0x80); v >>= 7; }
        b[at++] = (byte)v;
        return at;
    }

    void Text(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Room(5 + n);
        _length = VarInt(_buffer!, _length, n);
        _length += Encoding.UTF8.GetBytes(s, _buffer.AsSpan(_length));
    }
}

/// <summary>Reads frames back in order; a malformed frame throws <see cref="FormatException"/>.</summary>
public sealed class FrameReader
{
    readonly byte[] _data;
    int _at;
    SteeringRead _lastRead;
    bool _anyRead;
    SteeringRead[] _reads = new SteeringRead[32];
    readonly List<ReplayEvent> _events = new();

    public FrameReader(byte[] data) => _data = data;

    /// <summary>The real seconds of the frame just read.</summary>
    public float Dt { get; private set; } = float.NaN;
    public int ReadCount { get; private set; }
    public ReadOnlySpan<SteeringRead> Reads => _reads.AsSpan(0, ReadCount);
    public IReadOnlyList<ReplayEvent> Events => _events;
    public bool AtEnd => _at >= _data.Length;

    /// <summary>Reads the next frame; false when there is none.</summary>
    public bool Next()
    {
        if (AtEnd) return false;
        byte flags = Byte();
        if ((flags & ~(FrameCodes.NewTime | FrameCodes.HasReads | FrameCodes.HasEvents)) != 0) throw new FormatException($"unknown frame flags {flags}");
        if ((flags & FrameCodes.NewTime) != 0)
        {
            float dt = Float();
            if (!float.IsFinite(dt) || dt < 0f) throw new FormatException("a frame time is not a number of seconds");
            Dt = dt;
        }
        else if (float.IsNaN(Dt)) throw new FormatException("the first frame has no frame time");
        ReadCount = 0;
        if ((flags & FrameCodes.HasReads) != 0)
        {
            int n = VarInt();
            if (n > 4096) throw new FormatException("too many steering reads in a frame");
            if (n > _reads.Length) Array.Resize(ref _reads, n);
            for (int i = 0; i < n; i++)
            {
                byte tag = Byte();
                if (tag == FrameCodes.SameRead)
                {
                    if (!_anyRead) throw new FormatException("a repeated steering read with none before it");
                }
                else if (tag == FrameCodes.NewRead)
                {
                    byte held = Byte();
                    if (held > 1) throw new FormatException("a steering flag is neither 0 nor 1");
                    float h = Float(), v = Float();
                    if (!float.IsFinite(h) || !float.IsFinite(v)) throw new FormatException("a steering axis is not a number");
                    _lastRead = new SteeringRead(held == 1, h, v);
                    _anyRead = true;
                }
                else throw new FormatException($"unknown steering tag {tag}");
                _reads[i] = _lastRead;
            }
            ReadCount = n;
        }
        _events.Clear();
        if ((flags & FrameCodes.HasEvents) != 0)
        {
            int n = VarInt();
            if (n > 4096) throw new FormatException("too many events in a frame");
            for (int i = 0; i < n; i++)
            {
                var kind = (ReplayEventKind)Byte();
                byte phase = Byte();
                if (phase > 1) throw new FormatException("an event's phase is neither 0 nor 1");
                bool inFrame = phase == 1;
                switch (kind)
                {
                    case ReplayEventKind.TimeScale:
                        float s = Float();
                        if (!float.IsFinite(s)) throw new FormatException("a time scale is not a number");
                        _events.Add(new ReplayEvent(kind, inFrame, Scale: s));
                        break;
                    case ReplayEventKind.SkillChoice:
                        int slot = Byte() - 1;
                        if (slot > 2) throw new FormatException("a skill slot past the third");
                        _events.Add(new ReplayEvent(kind, inFrame, Slot: slot));
                        break;
                    case ReplayEventKind.HostReport:
                        _events.Add(new ReplayEvent(kind, inFrame, Method: Text(), Report: Text()));
                        break;
                    default: throw new FormatException($"unknown event kind {(int)kind}");
                }
            }
        }
        return true;
    }

    byte Byte()
    {
        if (_at >= _data.Length) throw new FormatException("a frame ends too soon");
        return _data[_at++];
    }

    float Float()
    {
        if (_data.Length - _at < 4) throw new FormatException("a frame ends too soon");
        float f = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_at));
        _at += 4;
        return f;
    }

    int VarInt()
    {
        int v = 0, shift = 0;
        while (true)
        {
            byte b = Byte();
            v |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
            shift += 7;
            if (shift > 28) throw new FormatException("a count is malformed");
        }
    }

    string Text()
    {
        int n = VarInt();
        if (n < 0 || _data.Length - _at < n) throw new FormatException("a text runs past the end");
        try
        {
            string s = new UTF8Encoding(false, true).GetString(_data, _at, n);
            _at += n;
            return s;
        }
        catch (DecoderFallbackException) { throw new FormatException("a text is not UTF-8"); }
    }
}
