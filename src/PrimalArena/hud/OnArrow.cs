/*
 * Stays parked far above the field until StartIt names two creatures, then follows them each frame
 * and parks again once they are 18 units or more apart.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>A tracker arrow that stands at one creature and points at another while they are close.</summary>
[VisualOnly]
public class OnArrow : Component
{
    public const float ShowDistance = 18f;
    static readonly Vector3 Parked = new(0, 999, 0);

    public GameObject? Player;
    public GameObject? prnt;
    public bool doit;

    public override void Start() => transform.position = Parked;

    /// <summary>
    /// BotBrain passes the player as pr and the bot as pl, so the arrow stands at the player and
    /// Player holds the bot.
    /// </summary>
    public void StartIt(GameObject pr, GameObject pl)
    {
        Player = pl;
        prnt = pr;
        doit = true;
    }

    public override void Update()
    {
        if (!doit) return;
        if (!prnt.Exists() || !Player.Exists())
        {
            Destroy(gameObject);
            return;
        }
        var from = prnt!.transform.position;
        var to = Player!.transform.position;
        if (Vector3.Distance(from, to) < ShowDistance)
        {
            transform.position = from;
            transform.LookAt(to);
        }
        else transform.position = Parked;
    }
}
