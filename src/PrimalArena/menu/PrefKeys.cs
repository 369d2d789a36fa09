namespace PrimalArena.Menu;

/// <summary>
/// Every key the game keeps in the settings store. An absent integer reads 0 and an absent string
/// reads empty; no caller passes a default of its own.
/// </summary>
public static class PrefKeys
{
    /// <summary>Integer: 1 once the main menu has done its first-start setup.</summary>
    public const string FirstStart = "firstStart";
    /// <summary>String: the player's name.</summary>
    public const string Nickname = "Nickname";
    /// <summary>Integer: the gold balance.</summary>
    public const string Gold = "Gold";
    /// <summary>Integer: number of matches started.</summary>
    public const string LevelCount = "lvl_count";
    /// <summary>Integer: the stage to play; the match scene is "Game" followed by it.</summary>
    public const string StageNum = "stageNum";
    /// <summary>Integer: the player's skin, an index into the match manager's skin list.</summary>
    public const string CurSkin = "curSkin";
    /// <summary>Integer: 1 once the merge board has written its first layout.</summary>
    public const string FirstSettings = "firstSettings";
    /// <summary>Integer: the analytics "technical" event reports a first start unless this holds 1.</summary>
    public const string TechStart = "TechStart";
    /// <summary>Integer: extra zoom steps of the match camera, 0.3 degrees each.</summary>
    public const string Zoom = "s_zoom";

    /// <summary>Prefix of a merge cell's key: "skin" followed by the cell object's name.</summary>
    public const string SkinCellPrefix = "skin";

    /// <summary>First names of the merge cells ("1" to "20").</summary>
    public const int FirstCell = 1, LastCell = 20;

    /// <summary>The key of a merge board cell, e.g. "skin7".</summary>
    public static string SkinCell(string cellName) => SkinCellPrefix + cellName;

    /// <summary>The value a store reads for an absent integer key.</summary>
    public const int AbsentInt = 0;
    /// <summary>The value a store reads for an absent string key.</summary>
    public const string AbsentString = "";
}
