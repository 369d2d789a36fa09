using PrimalArena.Platform;

namespace PrimalArena.Analytics;

/// <summary>
/// The analytics layer on the persistent object "AnalyticsHost". Only the match reports exist so far;
/// the rest of the event set comes with the analytics work.
/// </summary>
public partial class Metrica : Component
{
}
