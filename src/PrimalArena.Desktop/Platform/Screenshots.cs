namespace PrimalArena.Desktop.Platform;

/// <summary>Tells a whole PNG file from a cut one.</summary>
public static class Screenshots
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    // An empty IEND chunk: length 0, the type, its CRC. Every whole PNG ends with it.
    static ReadOnlySpan<byte> End => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>What is wrong with the file as a PNG, or null when it starts and ends as one.</summary>
    public static string? CheckPng(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return "no file was written";
        if (info.Length < Signature.Length + End.Length) return $"the file holds only {info.Length} bytes";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> head = stackalloc byte[8];
        Span<byte> tail = stackalloc byte[12];
        fs.ReadExactly(head);
        fs.Seek(-tail.Length, SeekOrigin.End);
        fs.ReadExactly(tail);
        if (!head.SequenceEqual(Signature)) return "the file is not a PNG";
        if (!tail.SequenceEqual(End)) return "the file is cut short";
        return null;
    }
}
