using System.Numerics;
using PrimalArena.Platform;
using PrimalArena.Skills;
using PrimalArena.View;

namespace PrimalArena.Match;

// Contact combat, death, hiding in grass and the danger zone.
public partial class Controll
{
    public const float DangerSeconds = 10f;
    const float ModelOutlives = 0.65f;
    const int PoisonPenalty = 4;
    const int KillReward = 25;

    /// <summary>Whether this creature may kill the creature <paramref name="trg"/> on contact.</summary>
    public bool CheckKill(GameObject? trg)
    {
        if (!predator || trg == null) return false;
        var b = trg.GetComponent<Controll>();
        if (b == null) return false;
        bool may = true;
        if (b.biggest && !biggest) may = false;
        if (b.flight && !flight) may = false;
        if (b.predator && b.level >= level) may = false;
        if (biggest && !b.biggest) may = true;
        return may;
    }

    /// <summary>
    /// How this creature stands to <paramref name="player"/>: first whether a contact now would let it kill
    /// the player, then whether it would let the player kill it. The kill rule decides, and a side in its
    /// moment of immortality after a tail drop cannot be eaten, as the contact handler has it: the rings,
    /// the minimap, the edge pulse and the death card all read this one answer.
    /// </summary>
    public Threat ThreatTo(Controll player)
        => !player.immortal && CheckKill(player.gameObject) ? Threat.Danger
         : !immortal && player.CheckKill(gameObject) ? Threat.Prey
         : Threat.Neutral;

    /// <summary>
    /// Which branch of <see cref="CheckKill"/> lets this creature kill <paramref name="b"/>, asked only
    /// once the rule has said yes; it follows the rule's steps, so it can never name another.
    /// </summary>
    public KillBranch KillBranchOf(Controll b)
    {
        if (biggest && !b.biggest) return KillBranch.BiggestOverAll;
        if (b.predator) return KillBranch.HigherLevel;
        if (b.biggest) return KillBranch.BiggestOverBiggest;
        if (b.flight) return KillBranch.FlyerOverFlyer;
        return KillBranch.PlainPlantEater;
    }

    /// <summary>What the next death of this creature without a killer is from; the zone and hunger set it.</summary>
    internal DeathCause pendingCause = DeathCause.Hunger;

    public override void OnCollisionEnter(Collision collision)
    {
        // A creature that died earlier in this step neither kills nor dies again.
        if (!PlayerStarted || GM == null) return;
        var x = collision.gameObject;
        if (!x.CompareTag(SceneNames.Tags.Player) || !CheckKill(x)) return;
        var b = x.GetComponent<Controll>()!;
        if (b.immortal || !b.PlayerStarted) return;
        if (b.tailDropping && !Bot) GM.ShowText("banner.tail", 3);
        if (b.poison)
        {
            foodRate -= PoisonPenalty;
            if (!Bot)
            {
                s_kill?.Play();
                NotifyFoodRate();
                GM.ShowText("banner.poisoned", 2);
            }
        }
        b.Death(0, this);
        if (!b.PlayerStarted) kills++;
        if (!Bot)
        {
            s_kill?.Play();
            GetEvo(KillReward);
        }
        GM.DoEffect(b.transform.position + new Vector3(0, 2, 0), 2);
    }

    /// <summary>
    /// Ends the creature; a contact kill (<paramref name="types"/> 0) against a carried tail drops the tail instead.
    /// <paramref name="killer"/> is the predator of a contact kill, for the match's listeners.
    /// </summary>
    public void Death(int types, Controll? killer = null)
    {
        if (types == 0 && tailDropping)
        {
            tailDropSpeed = 8f;
            tailDropping = false;
            immortal = true;
            model?.GetComponent<OnModelEffect>()?.effect_tailDrop(false);
            i_droptail?.SetActive(false);
            return;
        }
        // Dying twice would take two places.
        if (!PlayerStarted) return;

        if (model.Exists())
        {
            model!.transform.SetParent(null);
            animator?.SetInteger("Idle", -1);
            Destroy(model, ModelOutlives);
        }
        PlayerStarted = false;
        GM?.NoteDeath(this, types == 0 ? killer : null, types == 0 && killer != null ? DeathCause.Creature : pendingCause);
        if (corpse != null) Instantiate(corpse, transform.position, transform.rotation);
        Destroy(gameObject);
        if (CharacterUI.Exists()) CharacterUI.transform.position = Parked;
        if (!Bot)
        {
            // The detached eye marker and the danger panel are not children of the creature.
            if (eyeHidden.Exists()) eyeHidden.transform.position = Parked;
            i_dangeonzone?.transform.parent?.gameObject.SetActive(false);
            s_kill?.Play();
        }
        NotifyDied();
    }

    public void GrassHide(bool hide)
    {
        GM?.DoEffect(transform.position + new Vector3(0, 1, 0), 0);
        if (!Bot)
        {
            eyeHidden?.SetActive(hide);
            model?.GetComponent<OnModelEffect>()?.effect_hidden(hide, predator);
            s_bush?.Play();
        }
        hidden = hide;
        if (Bot && model.Exists()) model.transform.localPosition = hide ? Parked : Vector3.Zero;
    }

    static readonly string[] GrassOnly = [SceneNames.Tags.Grass];
    protected internal override IReadOnlyList<string> TriggerTags => GrassOnly;

    public override void OnTriggerStay(Collider other)
    {
        if (camouflage && !hidden && other.gameObject.CompareTag(SceneNames.Tags.Grass)) GrassHide(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (camouflage && other.gameObject.CompareTag(SceneNames.Tags.Grass)) GrassHide(false);
    }

    void DangerZone(float dt)
    {
        if (GM == null || i_dangeonzone == null) return;
        var panel = i_dangeonzone.transform.parent?.gameObject;
        if (panel == null) return;
        if (transform.position.Length() > GM.gameZone)
        {
            if (dztimer == DangerSeconds) panel.SetActive(true);
            dztimer -= dt;
            var fill = i_dangeonzone.GetComponent<Image>();
            if (fill != null) fill.fillAmount = dztimer / DangerSeconds;
            if (dztimer < 0f)
            {
                panel.SetActive(false);
                pendingCause = DeathCause.Zone;
                Death(1);
            }
        }
        else
        {
            if (dztimer != DangerSeconds) panel.SetActive(false);
            dztimer = DangerSeconds;
        }
    }
}
