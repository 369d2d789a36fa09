using System.Globalization;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>
/// The menu's stage selector: two arrows browse the stages with wrap-around, the row of stage dioramas
/// moves so the shown one is in view, and a stage unlocks after 20 matches per stage index.
/// </summary>
public sealed class SelectLocation : Component
{
    public int stage;
    public int maxStage;
    public string[] stageNames = Array.Empty<string>();
    public GameObject? b_play;
    public GameObject? lockObjects;
    public Transform? stagesVisual;
    public Text? stageName;
    public Text? t_count;
    int lvl_count;

    /// <summary>Matches needed per stage index.</summary>
    public const int MatchesPerStage = 20;
    /// <summary>Distance between two stages of the row.</summary>
    public const float Spacing = 100f;

    public override void Start()
    {
        lvl_count = World.Settings.GetInt(PrefKeys.LevelCount);
        SetStage();
    }

    public void SetStage()
    {
        if (stagesVisual != null) stagesVisual.position = new Vector3(Spacing * stage, 0f, 0f);
        // Stage names are catalogue keys; a name without an entry shows as it is.
        if (stageName != null) { if (World.Texts.Has(stageNames[stage])) stageName.Keyed(stageNames[stage]); else stageName.SetPlain(stageNames[stage]); }
        int need = MatchesPerStage * stage;
        if (lvl_count < need)
        {
            Show(b_play, false);
            Show(lockObjects, true);
            if (t_count != null) t_count.SetPlain(lvl_count.ToString(CultureInfo.InvariantCulture) + " / " + need.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Show(b_play, true);
            Show(lockObjects, false);
            World.Settings.SetInt(PrefKeys.StageNum, stage);
        }
    }

    public void b_arrow(int step)
    {
        int s = stage + step;
        if (s > maxStage) s = 0;
        else if (s < 0) s = maxStage;
        stage = s;
        SetStage();
        World.Find(SceneNames.MenuManager)?.GetComponent<AudioSource>()?.Play();
    }

    static void Show(GameObject? g, bool on)
    {
        if (g.Exists()) g.SetActive(on);
    }
}
