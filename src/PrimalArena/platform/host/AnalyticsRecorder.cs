using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Platform;

/// <summary>
/// Sits in front of the run's analytics service and keeps every event, in order, for the report's
/// "analytics" list; the service still gets each event and each send.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsSink, IReportContributor
{
    readonly IAnalyticsSink _inner;
    readonly List<(string Name, string Json)> _events = new();

    public AnalyticsRecorder(IAnalyticsSink inner) => _inner = inner;

    public IReadOnlyList<(string Name, string Json)> Events => _events;

    public void Report(string eventName, string jsonParameters)
    {
        _events.Add((eventName, jsonParameters));
        _inner.Report(eventName, jsonParameters);
    }

    public void Send() => _inner.Send();

    public void AddToReport(World world, IDictionary<string, object?> extra)
    {
        var list = new List<Dictionary<string, object?>>(_events.Count);
        foreach (var (name, json) in _events)
            list.Add(new Dictionary<string, object?> { ["event"] = name, ["params"] = Params(json) });
        extra["analytics"] = list;
    }

    static object? Params(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return json;
        }
    }
}
