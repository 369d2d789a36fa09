using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

// The bot's operations and memory; the working parts are in BotBrain.
public partial class Controll
{
    public const int PriorWander = 10, PriorFood = 20, PriorEvo = 25, PriorCreature = 30;
    /// <summary>Game seconds without a death after which a match of predators counts as stuck.</summary>
    public const float StalemateSeconds = 60f;

    public static readonly Color ThreatColor = new(1f, 0.1f, 0f, 0.5f);
    public static readonly Color PreyColor = new(0.3f, 1f, 0.3f, 0.6f);
    public static readonly Color NeutralColor = new(1f, 1f, 1f, 0.4f);

    /// <summary>Offers a target; it replaces the current one only with a strictly higher priority.</summary>
    public void BotTarget(GameObject? g, int prior)
    {
        if (targetPrior >= prior) return;
        if (g != null && _givenUp.Count > 0 && _givenUp.Contains(g)) return; // an empty set still hashes its key
        Target = g;
        targetPrior = prior;
        _targetFrom = g != null ? Vector3.Distance(g.transform.position, transform.position) : 0f;
        var rnd = World.Random;
        if (botfear) timerBotMove = rnd.Range(0.8f, 3.1f);
        else
        {
            timerBotMove = rnd.Range(4.1f, 9.1f);
            if (g != null && g == Player) timerBotMove = rnd.Range(1.5f, 4.5f);
        }
    }

    public void BotFear() => botfear = true;
}
