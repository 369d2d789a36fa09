using PrimalArena.Merge;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>The scenes of the build, in build order, and the scene a fresh game starts in.</summary>
public static class GameContent
{
    public const string FirstStage = Menu.StagePlay.FirstStage;

    public static void Register(World world)
    {
        world.RegisterScene(LaunchScene.Name, LaunchScene.Build); // first of the build
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
        world.RegisterScene(MatchScene.DefaultName, w => MatchScene.Build(w, Stages.Grassland));
        world.RegisterScene("Game0", w => MatchScene.Build(w, Stages.Grassland));
        world.RegisterScene("Game1", w => MatchScene.Build(w, Stages.Desert));
        world.RegisterScene(MergeScene.Name, MergeScene.Build);
        world.RegisterScene(MenuScene.Name, MenuScene.Build);
        ShowcaseScenes.Register(world);
        AdContent.Register(world, AdBuild.Channel);
    }

    /// <summary>The scene the executable opens when no other is asked for: the start-up scene.</summary>
    public static string StartScene(World world) => LaunchScene.Name;
}
