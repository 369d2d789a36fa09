using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Match;

// The bot's choices once a match of predators has stood still; the bot brain asks for them.
public partial class Controll
{
    const float BackOffWithin = 3f;
    const float GiveUpWithin = 8f; // an item this near that the time on it was not enough for is out of reach

    // Items the bot did not reach in time in the endgame (behind rocks, say): its sense would offer them
    // again every step and hold it there for good.
    readonly HashSet<GameObject> _givenUp = new(16); // room up front: giving up is no moment to allocate

    static readonly Predicate<GameObject> Gone = static g => !g.Exists();

    /// <summary>Lets gone items out of the given-up set: a gone food item may be made again as a new one, which nobody has given up.</summary>
    internal void ForgetGone()
    {
        if (_givenUp.Count > 0) _givenUp.RemoveWhere(Gone);
    }
    bool _huntTimedOut;
    float _targetFrom; // how far the target was when taken

    /// <summary>
    /// Once the match has stood still (see <see cref="InEndgame"/>), nobody starves and wandering can keep
    /// the last creatures apart for good: a bot that could kill the player roams far outside the zone
    /// while the player waits in it, and two predators of one level cannot kill each other while the
    /// evolution items that would part them lie outside the zone where only bots go. Then a bot that can
    /// kill the player goes for it, and one that can neither kill the player nor be killed by it fetches
    /// the nearest evolution item outside the zone. After a try on the player that ended at its side (a
    /// contact that already began would never begin again) or came no nearer (an obstacle), the bot takes
    /// one wander point first. Null otherwise: the bot wanders as before.
    /// </summary>
    internal GameObject? EndgameTarget()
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

        var items = GM!.EvoScratch; // InEndgame has found the manager
        World.FindAllWithTag(SceneNames.Tags.Evo, items);
        var pos = transform.position;
        GameObject? item = null;
        float best = float.MaxValue;
        foreach (var e in items)
        {
            if (!e.Exists() || _givenUp.Contains(e)) continue;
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

    /// <summary>The bot's time on its target ran out: an item it came no nearer to is given up; in the endgame, remember more.</summary>
    internal void NoteTimedOut(Vector3 pos)
    {
        if (!Target.Exists()) return;
        float d = Vector3.Distance(Target.transform.position, pos);
        bool stuck = d > _targetFrom - 1f; // no nearer than at the start: something is in the way
        bool pickup = Target.CompareTag(SceneNames.Tags.Evo) || Target.CompareTag(SceneNames.Tags.Food);
        // Wedged between a rock and a tree on the way to an item, the sense would offer it again every
        // step and hold the bot there for the rest of the match.
        if (pickup && stuck) { _givenUp.Add(Target); return; }
        if (!InEndgame()) return;
        // Pressed against the player, the contact that began earlier would never begin again.
        if (Target == Player) _huntTimedOut = stuck || d < BackOffWithin;
        // Near yet not reached: out of reach.
        else if (pickup && d < GiveUpWithin) _givenUp.Add(Target);
    }
}
