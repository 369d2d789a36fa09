using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// A match scene: camera, sounds, interface, skill catalogue, match manager, stage and the player's
/// creature, added in that order so the interface is ready when the creatures start.
/// </summary>
public static class MatchScene
{
    public const string DefaultName = "Game";
    public static readonly Vector3 CameraOffset = new(0, 36, -28);

    /// <summary>Level-ups draw skills in every match scene.</summary>
    public const bool ShowLevelSkills = true;

    public static void Build(World world, StageStyle style)
    {
        var cam = SceneParts.MainCamera(world, CameraOffset, new Vector3(MathF.Atan2(CameraOffset.Y, -CameraOffset.Z) * Rot.Rad2Deg, 0, 0), 20);
        cam.backgroundColor = style.Sky;

        foreach (var (name, clip) in new[]
                 {
                     (SceneNames.EatSound, "eat"), (SceneNames.EvoPickSound, "evo"), (SceneNames.KillSound, "kill"), (SceneNames.LevelUpSound, "levelup"),
                     (SceneNames.BushSound, "bush"), (SceneNames.EndGameSound, "end"), (SceneNames.SelectSkillSound, "select"),
                 })
        {
            var s = new GameObject(name);
            s.AddComponent(new AudioSource { clip = clip });
            world.Add(s);
        }

        var canvas = MatchHud.Build(world);
        SkillCatalogContent.Build(world, canvas.transform); // adds "SkillManager"

        var player = Creatures.Creature("PlayerCreature", bot: false, world.Drawn);

        var gmObj = new GameObject(SceneNames.GameManager);
        var gm = gmObj.AddComponent(new GameManager
        {
            menu = false,
            Player = player,
            CharacterTemplate = Creatures.Bot,
            skins = Skins.Templates(),
            gameZone = Stages.ZoneStart,
            Effects = Content.Effects.MatchEffects(),
            GameFinish = MatchEnd.GameFinish,
            ShowLevelSkills = ShowLevelSkills,
        });
        for (int i = 0; i < Stages.SpawnPoints; i++) gm.Enemys.Add(null);
        for (int i = 0; i <= 20; i++) gm.LeaderString.Add("");
        world.Add(gmObj);
        world.Prepare(MatchEnd.GameFinish);
        Pickups.PoolFood(world);
        world.Prepare(Creatures.Corpse, Stages.SpawnPoints); // each creature leaves one at most

        Stages.Build(world, style);
        world.Add(player);

        cam.gameObject.AddComponent(new CameraMovement { speed = 3f, vectorCorrection = CameraOffset, hero = player, view = 20f });
        cam.gameObject.AddComponent(new Hud.CoverFade()); // trees and rocks in front of creatures fade

    }
}
