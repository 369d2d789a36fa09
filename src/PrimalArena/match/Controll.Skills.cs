/*
 * Applies a chosen skill by setting state on the creature first and then updating what shows it.
 * Movement, contact checks and frame updates read that state later, so a skill needs no further
 * call to take effect. Model effects run for bots too, while camera, gauge and most icon changes
 * are kept to the player.
 */
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Match;

/// <summary>The skill operations: each sets the flags and numbers that movement, combat, bots and the HUD read.</summary>
public partial class Controll
{
    public const float SwiftSpeedCap = 6.7f;
    public const float EvoCoefStep = 0.05f;
    public const float EvoCoefCap = 3f;
    /// <summary>Every layer but 9: a predator no longer sees the herbivores' markers.</summary>
    public const int PredatorCullingMask = -513;
    /// <summary>Every layer but 10: a herbivore no longer sees the predators' markers.</summary>
    public const int HerbivoreCullingMask = -1025;

    static readonly Color PredatorNameColor = new(1f, 0.2f, 0.2f, 1f);
    static readonly Color HerbivoreNameColor = new(0.65f, 1f, 0.6f, 1f);

    /// <summary>
    /// Null until StartPlayer has made the model; a skill applied before that sets its flag but
    /// shows no effect.
    /// </summary>
    OnModelEffect? ModelEffect => model.Exists() ? model.GetComponent<OnModelEffect>() : null;

    CameraMovement? MainCameraMovement => Camera.Main(World)?.GetComponent<CameraMovement>();

    void SetMainCullingMask(int mask)
    {
        var cam = Camera.Main(World);
        if (cam != null) cam.cullingMask = mask;
    }

    static void Show(GameObject? g)
    {
        if (g.Exists()) g.SetActive(true);
    }

    /// <summary>
    /// The flag must be set before the calls below, because the food icons are chosen from it.
    /// </summary>
    public void s_predator()
    {
        predator = true;
        SetHungry(0);
        if (!Bot)
        {
            shkala?.ChangeFoodIcons(predator, scavenger);
            SetMainCullingMask(PredatorCullingMask);
        }
        if (t_nickname != null) t_nickname.color = PredatorNameColor;
        ModelEffect?.effect_predator(true);
        GM?.ShowDietCounts();
    }

    public void s_scavenger()
    {
        scavenger = true;
        if (!Bot) shkala?.ChangeFoodIcons(predator, true);
    }

    public void s_herbivore()
    {
        predator = false;
        if (!Bot)
        {
            shkala?.ChangeFoodIcons(false, scavenger);
            SetMainCullingMask(HerbivoreCullingMask);
        }
        if (t_nickname != null) t_nickname.color = HerbivoreNameColor;
        ModelEffect?.effect_predator(false);
        GM?.ShowDietCounts();
    }

    /// <summary>Raises the food rate by one, never above −1; the HUD number is not refreshed.</summary>
    public void s_fat() => foodRate = Math.Min(foodRate + 1, -1);

    /// <summary>
    /// The cap cuts the last step short: 6.2 becomes 6.7, not 7.2.
    /// </summary>
    public void s_swift() => Speed = MathF.Min(Speed + 1f, SwiftSpeedCap);

    /// <summary>
    /// GetEvo drops the fraction after scaling, so small steps may not show: at 1.05 a gain of 25
    /// counts as 26.
    /// </summary>
    public void s_evolution() => evoCoef = MathF.Min(evoCoef + EvoCoefStep, EvoCoefCap);

    /// <summary>
    /// SetFieldView stops at 25 degrees, so from a view of 20 this uses up all the room and a later
    /// s_biggest widens nothing.
    /// </summary>
    public void s_longNeck()
    {
        longNeck = true;
        if (!Bot) MainCameraMovement?.SetFieldView(5f, 1f);
        ModelEffect?.effect_longNeck();
    }

    public void s_biggest()
    {
        biggest = true;
        if (!Bot)
        {
            Show(ii_biggest);
            MainCameraMovement?.SetFieldView(3f, 1f);
        }
        ModelEffect?.effect_biggest();
    }

    /// <summary>
    /// Lasts for one contact kill: Death clears the flag and hides the icon instead of ending the
    /// creature.
    /// </summary>
    public void s_droptail()
    {
        tailDropping = true;
        Show(i_droptail);
        ModelEffect?.effect_tailDrop(true);
    }

    public void s_tracking()
    {
        tracking = true;
        if (!Bot) Show(ii_tracker);
    }

    public void s_poison()
    {
        poison = true;
        Show(i_poison);
        ModelEffect?.effect_poison();
    }

    public void s_flight()
    {
        flight = true;
        ModelEffect?.effect_flight();
    }

    /// <summary>
    /// Only permits hiding; OnTriggerStay does it, so a creature already standing in grass hides
    /// without having to enter again.
    /// </summary>
    public void s_camouflage()
    {
        camouflage = true;
        if (!Bot) Show(ii_camouflage);
    }

    /// <summary>
    /// Update then senses ahead for a creature CheckKill allows, so the speed bonus comes only to a
    /// predator.
    /// </summary>
    public void s_jump()
    {
        jump = true;
        ModelEffect?.effect_jump();
        if (!Bot) Show(ii_jump);
    }
}
