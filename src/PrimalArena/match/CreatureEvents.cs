namespace PrimalArena.Match;

// What a creature tells those who follow it: the player's HUD and camera, and the match manager (which
// books places and the match end, and through it the analytics). The controller calls them at the points
// of its frame order where it used to write to them, so the order of effects stays as it was.

/// <summary>The creature has gained a level; <see cref="Controll.level"/> is already raised.</summary>
public interface ILevelUpListener
{
    void OnLevelUp(Controll creature);
}

/// <summary>The creature's evolution bar (<see cref="Controll.evoCur"/>) moved.</summary>
public interface IEvolutionListener
{
    void OnEvolutionChanged(Controll creature);
}

/// <summary>The creature's food gauge (<see cref="Controll.foodCur"/>) or hunger rate (<see cref="Controll.foodRate"/>) is to be shown anew.</summary>
public interface IFoodListener
{
    void OnFoodChanged(Controll creature);
    void OnFoodRateChanged(Controll creature);
}

/// <summary>The creature has died; its object goes at the end of the step.</summary>
public interface IDeathListener
{
    void OnDied(Controll creature);
}
