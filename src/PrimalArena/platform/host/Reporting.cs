namespace PrimalArena.Platform;

/// <summary>
/// Adds fields to the report a headless run prints when it ends. Components in the world that
/// implement it are asked, and so are the helpers a host registers with its runner (an autopilot).
/// Values must be plain data that System.Text.Json can write: numbers, strings, bools, lists,
/// dictionaries or records of those.
/// </summary>
public interface IReportContributor
{
    void AddToReport(World world, IDictionary<string, object?> extra);
}
