using PrimalArena.Platform;

namespace PrimalArena.Replay;

/// <summary>
/// Passes every call on to a tape and adds up the bytes allocated inside it on this thread: how the
/// benchmark and the tests hold the recorder's frames to allocating nothing.
/// </summary>
public sealed class CountingTape(IFrameTape inner) : IFrameTape
{
    public long Bytes;
    public void FrameStarting(float realDelta) { long b = GC.GetAllocatedBytesForCurrentThread(); inner.FrameStarting(realDelta); Bytes += GC.GetAllocatedBytesForCurrentThread() - b; }
    public void InterfaceDone() { long b = GC.GetAllocatedBytesForCurrentThread(); inner.InterfaceDone(); Bytes += GC.GetAllocatedBytesForCurrentThread() - b; }
    public void FrameEnded() { long b = GC.GetAllocatedBytesForCurrentThread(); inner.FrameEnded(); Bytes += GC.GetAllocatedBytesForCurrentThread() - b; }
    public void LoadingNow(string scene) { long b = GC.GetAllocatedBytesForCurrentThread(); inner.LoadingNow(scene); Bytes += GC.GetAllocatedBytesForCurrentThread() - b; }
    public void Steering(ref bool held, ref float horizontal, ref float vertical) { long b = GC.GetAllocatedBytesForCurrentThread(); inner.Steering(ref held, ref horizontal, ref vertical); Bytes += GC.GetAllocatedBytesForCurrentThread() - b; }
}
