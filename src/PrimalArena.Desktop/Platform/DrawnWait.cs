using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// Waits for the frame's drawing to finish in short steps, doing something between them, before the
/// buffers swap (the swap would wait for it all in one piece). Under software GL that piece is most of
/// a frame, and the window's input is polled between the steps. Needs a GL 3.2 fence, taken through
/// GLX; elsewhere <see cref="Open"/> gives null and the swap waits as before.
/// </summary>
sealed unsafe class DrawnWait
{
    const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommands = 0x1;
    const uint AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C, WaitFailed = 0x911D;
    // A frame the GL cannot finish in this long is left to the swap.
    const double Longest = 0.25;

    readonly delegate* unmanaged<uint, uint, nint> _fenceSync;
    readonly delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    readonly delegate* unmanaged<nint, void> _deleteSync;

    DrawnWait(nint fence, nint wait, nint delete)
    {
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)fence;
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)wait;
        _deleteSync = (delegate* unmanaged<nint, void>)delete;
    }

    /// <summary>The wait for the window's current GL context, or null where fences cannot be had.</summary>
    public static DrawnWait? Open()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)) return null;
        var get = (delegate* unmanaged<byte*, nint>)lookup;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return get(p);
        }
        nint fence = Find("glFenceSync"), wait = Find("glClientWaitSync"), delete = Find("glDeleteSync");
        return fence == 0 || wait == 0 || delete == 0 ? null : new DrawnWait(fence, wait, delete);
    }

    /// <summary>Sends what is drawn so far and waits for it, calling <paramref name="between"/> every <paramref name="step"/> seconds or so.</summary>
    public void Run(double step, Action between)
    {
        // The interface's batch is drawn only now, and under software GL that takes a while of its own.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        between();
        nint sync = _fenceSync(SyncGpuCommandsComplete, 0);
        if (sync == 0) return;
        try
        {
            var clock = Stopwatch.StartNew();
            ulong ns = (ulong)(step * 1e9);
            uint flags = SyncFlushCommands;
            while (clock.Elapsed.TotalSeconds < Longest)
            {
                double before = clock.Elapsed.TotalSeconds;
                uint r = _clientWaitSync(sync, flags, ns);
                if (r is AlreadySignaled or ConditionSatisfied or WaitFailed) return;
                flags = 0;
                // A driver that does not sleep in its wait is given the step here.
                if (clock.Elapsed.TotalSeconds - before < step / 2) Thread.Sleep(TimeSpan.FromSeconds(step));
                between();
            }
        }
        finally
        {
            _deleteSync(sync);
        }
    }
}
