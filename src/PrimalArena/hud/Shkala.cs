/*
 * Shows a creature's evolution, food and food rate as bar fills, a number and icons. Shkala does
 * not poll: the listener callbacks read the creature they are given and pass the value to a
 * setter, which skips a widget that is null. ShkalaFoodRed works each frame instead, easing its
 * own image toward another's fill.
 */
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>The player's evolution and food gauges, diet icons and food-rate number, on "SHKALA".</summary>
public class Shkala : Component, IEvolutionListener, IFoodListener
{
    public Image? skal_evo;
    public Image? skal_food;
    public Text? t_fooRate;
    public Image? i_status;
    public Image? i_scavenger;
    /// <summary>Icon names of the two diets.</summary>
    public string s_predator = Sprites.DietPredator;
    public string s_herbivore = Sprites.DietHerbivore;
    public Controll? heroControll;

    public override void Start() => ChangeFoodIcons(false, false);

    /// <summary>
    /// The two flags are independent: predator picks one of two sprites, scavenger only shows or
    /// hides its own icon.
    /// </summary>
    public void ChangeFoodIcons(bool predator, bool scavenger)
    {
        if (i_scavenger != null) i_scavenger.enabled = scavenger;
        if (i_status != null) i_status.sprite = predator ? s_predator : s_herbivore;
    }

    public void ChangeFoodRate(int count)
    {
        if (t_fooRate != null) t_fooRate.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes a 0 to 100 value; 65 fills the bar to 0.65.
    /// </summary>
    public void SetFood(float rate)
    {
        if (skal_food != null) skal_food.fillAmount = rate / 100f;
    }

    public void SetEvo(float rate)
    {
        if (skal_evo != null) skal_evo.fillAmount = rate / 100f;
    }

    public void OnEvolutionChanged(Controll creature) => SetEvo(creature.evoCur);
    public void OnFoodChanged(Controll creature) => SetFood(creature.foodCur);
    public void OnFoodRateChanged(Controll creature) => ChangeFoodRate(creature.foodRate);
}

/// <summary>A second bar that trails the gauge it follows, in both directions.</summary>
public class ShkalaFoodRed : Component
{
    public Image? skala_lerp;
    Image? thisSkala;

    public override void Start() => thisSkala = GetComponent<Image>();

    public override void Update()
    {
        if (thisSkala == null || skala_lerp == null) return;
        // Closes a share of the remaining gap equal to the frame time: at 0.02 s, a gap of 0.5
        // shrinks by 0.01.
        thisSkala.fillAmount = Rot.Lerp(thisSkala.fillAmount, skala_lerp.fillAmount, Time.deltaTime);
    }
}
