using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// On every creature model: grows the model holder at each level-up and plays the tail-drop effect.
/// The other hooks are where skill visuals attach.
/// </summary>
public partial class OnModelEffect : Component
{
    public const float GrowthPerLevel = 0.15f;
    public const float TailEffectSeconds = 3f;

    public int types;
    public GameObject? Tooth, Tail;
    public ObjectTemplate? tailEffect;
    public GameObject? Poison, Wings, jump;
    Vector3 startScale;
    public string[] tex = Array.Empty<string>();
    public MeshRenderer? body;

    public Vector3 StartScale => startScale;

    public override void Start() => startScale = transform.localScale;

    /// <summary>Grows the holder (the creature's model place) by 0.15 on each axis.</summary>
    public void DoBig()
    {
        var holder = transform.parent;
        if (holder == null) return;
        holder.localScale += new Vector3(GrowthPerLevel);
    }

    public void effect_tailDrop(bool st)
    {
        if (st || tailEffect == null) return;
        var fx = World.Instantiate(tailEffect, transform.position, transform.rotation);
        World.Destroy(fx, TailEffectSeconds);
    }

    public void effect_predator(bool st) { }
    public void effect_longNeck() { }
    public void effect_biggest() { }
    public void effect_poison() { }
    public void effect_jump() { }
    public void effect_flight() { }
    public void effect_hidden(bool st, bool pred) { }
}
