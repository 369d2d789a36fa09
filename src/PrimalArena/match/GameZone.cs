using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>Marks the zone visual; the match manager finds it by the name "GameZone".</summary>
public class GameZone : Component
{
}
