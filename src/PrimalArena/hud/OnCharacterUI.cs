using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// A creature's name plate. It registers with its creature and leaves the creature's hierarchy so it
/// does not turn with it; the controller moves it every physics step.
/// </summary>
public class OnCharacterUI : Component
{
    public override void Awake()
    {
        var owner = transform.parent?.gameObject.GetComponent<Controll>();
        if (owner == null) return;
        owner.CharacterUI = gameObject;
        transform.SetParent(null);
    }
}
