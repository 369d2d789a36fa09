using PrimalArena.Platform;

namespace PrimalArena.Analytics;

/// <summary>
/// The analytics service's own component beside <see cref="Metrica"/> on the host: besides the events
/// sent at once, it sends what the service has buffered every few seconds of real time, paused or not.
/// </summary>
public sealed class AnalyticsSdk : Component
{
    /// <summary>Real seconds between two sends of the buffered events.</summary>
    public float sendInterval = 5f;

    float _wait;

    public override void Update()
    {
        _wait += Time.unscaledDeltaTime;
        if (_wait < sendInterval) return;
        _wait = 0f;
        World.Analytics.Send();
    }
}
