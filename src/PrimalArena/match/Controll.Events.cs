/*
 * Keeps one follower list per notification interface and calls the followers directly, in the
 * order they were added. StartPlayer registers the match manager first, then the camera and gauges
 * for the player, while GetEvo, GetFood and Death trigger the notifications. Followers run inside
 * the creature's own operation, so a slow or throwing one holds up or breaks that operation.
 */
namespace PrimalArena.Match;

// Who follows this creature, told through the small interfaces of CreatureEvents.cs.
public partial class Controll
{
    readonly List<ILevelUpListener> levelUpListeners = new(1);
    readonly List<IEvolutionListener> evolutionListeners = new(1);
    readonly List<IFoodListener> foodListeners = new(1);
    readonly List<IDeathListener> deathListeners = new(1);

    /// <summary>Adds an object to the creature's followers, once, for every notification interface it implements.</summary>
    public void Listen(object listener)
    {
        if (listener is ILevelUpListener l && !levelUpListeners.Contains(l)) levelUpListeners.Add(l);
        if (listener is IEvolutionListener e && !evolutionListeners.Contains(e)) evolutionListeners.Add(e);
        if (listener is IFoodListener f && !foodListeners.Contains(f)) foodListeners.Add(f);
        if (listener is IDeathListener d && !deathListeners.Contains(d)) deathListeners.Add(d);
    }

    void NotifyLevelUp()
    {
        // Count is read again on each turn, so a follower added during a callback is still called
        // in this pass.
        for (int i = 0; i < levelUpListeners.Count; i++) levelUpListeners[i].OnLevelUp(this);
    }

    void NotifyEvolution()
    {
        for (int i = 0; i < evolutionListeners.Count; i++) evolutionListeners[i].OnEvolutionChanged(this);
    }

    void NotifyFood()
    {
        for (int i = 0; i < foodListeners.Count; i++) foodListeners[i].OnFoodChanged(this);
    }

    void NotifyFoodRate()
    {
        for (int i = 0; i < foodListeners.Count; i++) foodListeners[i].OnFoodRateChanged(this);
    }

    /// <summary>
    /// Death calls this last, so followers already find PlayerStarted false.
    /// </summary>
    void NotifyDied()
    {
        for (int i = 0; i < deathListeners.Count; i++) deathListeners[i].OnDied(this);
    }
}
