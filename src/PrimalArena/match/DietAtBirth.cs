using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// Settles a creature's diet when it enters the match: a predator with the given chance, taken through
/// the predator skill so every display step of a diet change runs (diet icons, camera layers, name colour).
/// </summary>
public sealed class DietAtBirth : Component
{
    public float predatorChance = 0.5f;

    public override void Start()
    {
        var c = GetComponent<Controll>();
        if (c == null) return;
        bool predator = predatorChance >= 1f || World.Random.Range(0f, 1f) < predatorChance;
        if (predator) c.s_predator();
        else c.s_herbivore();
    }
}
