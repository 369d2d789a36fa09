using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Match;

// The bot brain: one target with a priority, steered toward (or away from) until reached or timed out.
public partial class Controll
{
    public const int PriorWander = 10, PriorFood = 20, PriorEvo = 25, PriorCreature = 30;
    /// <summary>Game seconds without a death after which a match of predators counts as stuck.</summary>
    public const float StalemateSeconds = 60f;
    const float ReachDistance = 0.5f;
    const float PlayerCheckRange = 20f;
    const float HiddenFoodFloor = 65f;
    const float BackOffWithin = 3f;
    const float GiveUpWithin = 8f; // an item this near that the time on it was not enough for is out of reach

    public static readonly Color ThreatColor = new(1f, 0.1f, 0f, 0.5f);
    public static readonly Color PreyColor = new(0.3f, 1f, 0.3f, 0.6f);
    public static readonly Color NeutralColor = new(1f, 1f, 1f, 0.4f);

    /// <summary>Offers a target; it replaces the current one only with a strictly higher priority.</summary>
    public void BotTarget(GameObject? g, int prior)
    {
        if (targetPrior >= prior) return;
        if (g != null && _givenUp != null && _givenUp.Contains(g)) return;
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

    void BotStep(float dt)
    {
        if (!Target.Exists())
        {
            Target = null;
            targetPrior = 0;
            var endgame = EndgameTarget();
            if (endgame != null) BotTarget(endgame, PriorWander);
            else
            {
                if (BotPivotsMove == null) return;
                BotTarget(BotPivotsMove.GetPivot(), PriorWander);
            }
        }
        if (!Target.Exists()) return;

        timerBotMove -= dt;
        var pos = transform.position;
        var to = Target!.transform.position - pos;
        float k = botfear ? -100f : 100f;
        MovePlayer(new Vector2(to.X * k, to.Z * k));
        if (hidden && foodCur > HiddenFoodFloor)
        {
            foodCur -= dt;
            timerBotMove = World.Random.Range(3, 8);
        }
        if (Vector3.DistanceSquared(Target.transform.position, transform.position) < ReachDistance * ReachDistance) Target = null;
        if (timerBotMove < 0f)
        {
            if (Target.Exists() && InEndgame())
            {
                // Pressed against the player, the contact that began earlier would never begin again.
                if (Target == Player) _huntTimedOut = Vector3.DistanceSquared(Target.transform.position, pos) < BackOffWithin * BackOffWithin;
                else if (Target.CompareTag("Evo") || Target.CompareTag("Food"))
                {
                    // Near yet not reached, or no nearer than at the start: something is in the way.
                    float d = Vector3.Distance(Target.transform.position, pos);
                    if (d < GiveUpWithin || d > _targetFrom - 1f) (_givenUp ??= new HashSet<GameObject>()).Add(Target);
                }
            }
            Target = null;
            botfear = false;
        }
    }

    List<GameObject>? _evoItems;
    // Items the bot did not reach in time in the endgame (behind rocks, say): its sense would offer them
    // again every step and hold it there for good.
    HashSet<GameObject>? _givenUp;
    bool _huntTimedOut;
    float _targetFrom; // how far the target was when taken

    /// <summary>
    /// Once the match has stood still (see <see cref="InEndgame"/>), nobody starves and wandering can keep
    /// the last creatures apart for good: a bot that could kill the player roams far outside the zone
    /// while the player waits in it, and two predators of one level cannot kill each other while the
    /// evolution items that would part them lie outside the zone where only bots go. Then a bot that can
    /// kill the player goes for it (backing off to one wander point after a try that ended at its side, so a
    /// contact that already began can begin again), and one that can
    /// neither kill the player nor be killed by it fetches the nearest evolution item outside the zone.
    /// Null otherwise: the bot wanders as before.
    /// </summary>
    GameObject? EndgameTarget()
    {
        if (!InEndgame()) return null;
        var pc = Player!.GetComponent<Controll>();
        if (pc == null || !pc.PlayerStarted) return null;
        if (CheckKill(Player))
        {
            if (pc.hidden) return null;
            if (!_huntTimedOut) return Player;
            _huntTimedOut = false;
            return null;
        }
        if (pc.CheckKill(gameObject)) return null;

        World.FindAllWithTag("Evo", _evoItems ??= new List<GameObject>());
        var pos = transform.position;
        GameObject? item = null;
        float best = float.MaxValue;
        foreach (var e in _evoItems)
        {
            if (!e.Exists() || (_givenUp != null && _givenUp.Contains(e))) continue;
            var p = e.transform.position;
            if (p.X * p.X + p.Z * p.Z <= GM!.gameZone * GM.gameZone) continue; // the player's to take
            float d = Vector3.DistanceSquared(p, pos);
            if (d < best) { best = d; item = e; }
        }
        return item;
    }

    /// <summary>
    /// The zone is at its smallest, the player lives, every creature left is a predator, and nobody has
    /// died for <see cref="StalemateSeconds"/>: the match has stopped moving. Matches that keep moving
    /// never see the endgame choices.
    /// </summary>
    bool InEndgame()
    {
        if (!predator || GM == null || GM.gameZone > GameManager.MinZone || !Player.Exists()) return false;
        if (Time.time - GM.LastDeathTime < StalemateSeconds) return false;
        var all = GM.Enemys;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.Exists()) continue;
            var c = e.GetComponent<Controll>();
            if (c != null && c.PlayerStarted && !c.predator) return false;
        }
        return true;
    }

    void PlayerCheck(float dt)
    {
        timerRangePlayer -= dt;
        if (timerRangePlayer >= 0f) return;
        timerRangePlayer = 1f;
        if (!Player.Exists()) return;
        if (Vector3.DistanceSquared(Player!.transform.position, transform.position) >= PlayerCheckRange * PlayerCheckRange) return;
        var pc = Player.GetComponent<Controll>();
        if (pc == null) return;
        if (!playerTrackerDone && pc.tracking)
        {
            playerTrackerDone = true;
            arrow?.GetComponent<OnArrow>()?.StartIt(Player, gameObject);
        }
        if (CheckKill(Player)) ShowThreat(ThreatColor, true, false);
        else if (pc.CheckKill(gameObject)) ShowThreat(PreyColor, false, true);
        else ShowThreat(NeutralColor, false, false);
    }

    void ShowThreat(Color c, bool danger, bool prey)
    {
        if (s_indicate != null) s_indicate.color = c;
        attention?.SetActive(danger);
        eatTarget?.SetActive(prey);
    }
}
