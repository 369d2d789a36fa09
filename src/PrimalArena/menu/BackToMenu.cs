using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>Escape or the back button returns to the menu.</summary>
public sealed class BackToMenu : Component
{
    public string scene = "Menu";

    public override void Update()
    {
        if (!World.Input.GetKeyDown(Key.Escape)) return;
        World.Input.UseKey(Key.Escape); // the way back, not also the pause overlay
        Back();
    }

    public void Back() => World.LoadScene(scene);
}
