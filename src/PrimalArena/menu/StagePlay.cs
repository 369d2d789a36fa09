using System.Globalization;
using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>
/// Which match scene a press on play starts: "Game" and the stored stage, or the first stage where the
/// build has no scene for it (a stored stage from a damaged or older file), said once in the log.
/// </summary>
public static class StagePlay
{
    public const string ScenePrefix = "Game";
    public const string FirstStage = ScenePrefix + "0";

    public static string SceneFor(World world)
    {
        int stage = world.Settings.GetInt(PrefKeys.StageNum);
        string scene = ScenePrefix + stage.ToString(CultureInfo.InvariantCulture);
        if (world.HasScene(scene)) return scene;
        world.Log.Warn($"stage {stage} has no scene \"{scene}\"; playing {FirstStage}");
        return FirstStage;
    }

    /// <summary>The stage of a numbered match scene ("Game1" is 1), or null for any other scene.</summary>
    public static int? StageOf(string sceneName) =>
        sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal) && sceneName.Length > ScenePrefix.Length
        && int.TryParse(sceneName.AsSpan(ScenePrefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : null;
}
