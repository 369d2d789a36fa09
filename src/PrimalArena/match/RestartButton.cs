using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>Reloads the scene that is running, at normal speed.</summary>
public sealed class RestartButton : Component
{
    public override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += Restart;
    }

    void Restart()
    {
        World.Time.timeScale = 1f;
        World.LoadScene(World.ActiveSceneName);
    }
}
