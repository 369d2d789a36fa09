using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>The wander points of a stage, on the object "BotPivotsMove".</summary>
public partial class BotPivotsMove : Component
{
    public List<GameObject> pivots = new();
}
