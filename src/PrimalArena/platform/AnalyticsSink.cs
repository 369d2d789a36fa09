using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>Where analytics events go: one named event with its parameters as one JSON object.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName, string jsonParameters);
    /// <summary>Sends what is buffered.</summary>
    void Send();
}

public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public readonly List<(string Name, string Json)> Events = new();
    public int Sends { get; private set; }
    public void Report(string eventName, string jsonParameters) => Events.Add((eventName, jsonParameters));
    public void Send() => Sends++;
}
