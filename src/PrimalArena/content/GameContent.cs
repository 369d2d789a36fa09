using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>The scenes of the build, in build order, and the scene a fresh game starts in.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>The scene the executable opens when no other is asked for.</summary>
    public static string StartScene(World world) => DemoScene.Name;
}
