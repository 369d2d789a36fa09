using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>
/// The host that holds the store channel's ad services: the game calls its methods by name with
/// strings and 32-bit integers; its reports come back as named messages to a scene object.
/// </summary>
public interface IAdHost
{
    void Call(string method, params object[] args);
}

public sealed class RecordingAdHost : IAdHost
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public void Call(string method, params object[] args) => Calls.Add((method, args));
}
