using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;
using PrimalArena.View;

namespace PrimalArena.Match;

/// <summary>
/// The bot brain's working parts: one target with a priority, steered toward (or away from) until
/// reached or timed out, and a look at the player once a second. The memory it works on (the target,
/// its priority, the timers and the fear flag) stays on <see cref="Controll"/>, which runs it every frame.
/// </summary>
sealed class BotBrain
{
    const float ReachDistance = 0.5f;
    const float PlayerCheckRange = 20f;
    const float HiddenFoodFloor = 65f;

    readonly Controll c;

    public BotBrain(Controll controll) => c = controll;

    /// <summary>Follows (or flees) the target, choosing a wander point when there is none.</summary>
    public void Step(float dt)
    {
        c.ForgetGone();
        if (!c.Target.Exists())
        {
            c.Target = null;
            c.targetPrior = 0;
            var endgame = c.EndgameTarget();
            if (endgame != null) c.BotTarget(endgame, Controll.PriorWander);
            else
            {
                if (c.BotPivotsMove == null) return;
                c.BotTarget(c.BotPivotsMove.GetPivot(), Controll.PriorWander);
            }
        }
        if (!c.Target.Exists()) return;

        c.timerBotMove -= dt;
        var transform = c.transform;
        var pos = transform.position;
        // The target does not move while this creature does.
        var at = c.Target!.transform.position;
        var to = at - pos;
        float k = c.botfear ? -100f : 100f;
        c.MovePlayer(new Vector2(to.X * k, to.Z * k));
        if (c.hidden && c.foodCur > HiddenFoodFloor)
        {
            c.foodCur -= dt;
            c.timerBotMove = c.World.Random.Range(3, 8);
        }
        if (Vector3.DistanceSquared(at, transform.position) < ReachDistance * ReachDistance) c.Target = null;
        if (c.timerBotMove < 0f)
        {
            c.NoteTimedOut(pos);
            c.Target = null;
            c.botfear = false;
        }
    }

    /// <summary>
    /// Every frame: colour the ring and markers by how this bot stands to the player, so they are never a
    /// second behind a level-up or a skill. Once a second near the player: start a tracker arrow.
    /// </summary>
    public void CheckPlayer(float dt)
    {
        // The ring's colour and the markers only show; where nothing is drawn, the player is looked up only
        // on the frame of the look around.
        bool drawn = c.World.Drawn;
        if (!drawn && c.timerRangePlayer - dt >= 0f)
        {
            c.timerRangePlayer -= dt;
            return;
        }
        var player = c.Player;
        var pc = player.Exists() ? player!.GetComponent<Controll>() : null;
        if (pc != null && pc.PlayerStarted && drawn)
        {
            var threat = c.ThreatTo(pc);
            if (threat != _shown)
            {
                _shown = threat;
                switch (threat)
                {
                    case Threat.Danger: ShowThreat(Controll.ThreatColor, true, false); break;
                    case Threat.Prey: ShowThreat(Controll.PreyColor, false, true); break;
                    default: ShowThreat(Controll.NeutralColor, false, false); break;
                }
            }
        }
        c.timerRangePlayer -= dt;
        if (c.timerRangePlayer >= 0f) return;
        c.timerRangePlayer = 1f;
        if (pc == null) return;
        if (Vector3.DistanceSquared(player!.transform.position, c.transform.position) >= PlayerCheckRange * PlayerCheckRange) return;
        if (!c.playerTrackerDone && pc.tracking)
        {
            c.playerTrackerDone = true;
            c.arrow?.GetComponent<OnArrow>()?.StartIt(player, c.gameObject);
        }
    }

    // What the ring shows now; unset until the first frame so that frame paints it.
    Threat? _shown;

    void ShowThreat(Color color, bool danger, bool prey)
    {
        if (c.s_indicate != null) c.s_indicate.color = color;
        c.attention?.SetActive(danger);
        c.eatTarget?.SetActive(prey);
    }
}
