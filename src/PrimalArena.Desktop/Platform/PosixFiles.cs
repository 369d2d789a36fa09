using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Platform;

/// <summary>What a path names, as far as saving over it goes.</summary>
public enum PathKind { Missing, Regular, Directory, Other }

/// <summary>
/// The few file-system calls the runtime does not offer: the kind of a path (a device or a pipe looks
/// like a plain file to <see cref="File.Exists(string?)"/>) and syncing a folder after a rename.
/// </summary>
static unsafe partial class PosixFiles
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;

    // Paths go to libc as UTF-8.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);
    const int LockEx = 2, LockNonBlocking = 4;

    /// <summary>The kind of what the path names, following symbolic links.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            byte* buffer = stackalloc byte[256]; // struct statx is 256 bytes on every architecture
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? PathKind.Other : PathKind.Missing;
                int mode = *(ushort*)(buffer + 28) & ModeTypeMask;
                return mode == ModeRegular ? PathKind.Regular : mode == ModeDirectory ? PathKind.Directory : PathKind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        if (!File.Exists(path)) return PathKind.Missing;
        if (OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0) return PathKind.Other;
        return PathKind.Regular;
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename inside it survives a power cut. False where the
    /// platform cannot (Windows commits a rename with the file) or the call failed.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(folder, 0); // read-only
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { _ = Close(fd); } // closing a read-only descriptor cannot lose data
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Takes an exclusive lock on an open file that other processes taking it wait for, trying for at
    /// most <paramref name="wait"/>; it holds until the file is closed. False when another holds it that
    /// long. The runtime's own shared lock on the handle is turned into this one.
    /// </summary>
    public static bool LockExclusive(FileStream file, TimeSpan wait)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            var until = DateTime.UtcNow + wait;
            while (Flock(fd, LockEx | LockNonBlocking) != 0)
            {
                // A stuck writer elsewhere must not stop the game: give up after the wait.
                if (DateTime.UtcNow >= until) return false;
                Thread.Sleep(1);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }
}
