using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>The wander points of a stage, on the object "BotPivotsMove".</summary>
public partial class BotPivotsMove : Component
{
    public List<GameObject> pivots = new();

    /// <summary>A random wander point, or none when the stage has none.</summary>
    public GameObject? GetPivot() => pivots.Count == 0 ? null : pivots[World.Random.Range(0, pivots.Count)];
}
