using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Match;

// The bot brain: one target with a priority, steered toward (or away from) until reached or timed out.
public partial class Controll
{
    public const int PriorWander = 10, PriorFood = 20, PriorEvo = 25, PriorCreature = 30;
    const float ReachDistance = 0.5f;
    const float PlayerCheckRange = 20f;
    const float HiddenFoodFloor = 65f;

    public static readonly Color ThreatColor = new(1f, 0.1f, 0f, 0.5f);
    public static readonly Color PreyColor = new(0.3f, 1f, 0.3f, 0.6f);
    public static readonly Color NeutralColor = new(1f, 1f, 1f, 0.4f);

    /// <summary>Offers a target; it replaces the current one only with a strictly higher priority.</summary>
    public void BotTarget(GameObject? g, int prior)
    {
        if (targetPrior >= prior) return;
        Target = g;
        targetPrior = prior;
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
            if (BotPivotsMove == null) return;
            BotTarget(BotPivotsMove.GetPivot(), PriorWander);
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
            Target = null;
            botfear = false;
        }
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
