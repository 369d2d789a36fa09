using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// The level-up choice panel: pauses the match, offers three drawn slots under its holders and closes
/// when one is pressed. Its icons sit directly under the holders, the holders directly under this root.
/// </summary>
public class SelectSkills : Component
{
    /// <summary>Where the panel stands under the canvas, in local units (y up).</summary>
    public static readonly Vector3 PanelPosition = new(0, -300, 0);

    public GameObject? sk1, sk2, sk3;
    public Vector3 skills3;
    GameManager? GM;
    bool _paused;   // this panel stopped the clock, so it must start it again
    bool _chosen;   // one press per panel: later presses in the same frame do nothing

    public override void Start()
    {
        var sm = FindNeeded(SceneNames.SkillManager)?.GetComponent<SkillManager>();
        GM = FindNeeded(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (sm == null || GM == null) return;
        var player = GM.Player;

        transform.localPosition = PanelPosition;
        // Canvas rectangles grow downward.
        var rect = GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = new Vector2(PanelPosition.X, -PanelPosition.Y);

        if (!GM.gameFinished)
        {
            Time.timeScale = 0f;
            _paused = true;
        }

        skills3 = sm.SkillRandom(player);
        Place(sm, sk1, (int)skills3.X);
        Place(sm, sk2, (int)skills3.Y);
        Place(sm, sk3, (int)skills3.Z);
    }

    void Place(SkillManager sm, GameObject? holder, int slot)
    {
        if (holder == null) return;
        // A draw that ran out of attempts gives a number outside the catalogue: offer a rest instead of a hole.
        GameObject icon = slot >= 0 && slot < sm.skillTemplates.Length
            ? Instantiate(sm.skillTemplates[slot], holder.transform)
            : World.Add(OnSkill.BuildRestIcon(), holder.transform);
        icon.transform.localPosition = Vector3.Zero;
        var rect = icon.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = Vector2.Zero;
        var onSkill = icon.GetComponent<OnSkill>();
        if (onSkill != null) onSkill.skillnum = slot;
    }

    public override void Update()
    {
        if (GM != null && GM.gameFinished) Destroy(gameObject);
    }

    /// <summary>Which of the three holders (0 to 2) this is, or -1.</summary>
    public int SlotOf(GameObject holder) => holder == sk1 ? 0 : holder == sk2 ? 1 : holder == sk3 ? 2 : -1;

    /// <summary>The icon standing in a holder (0 to 2), if any.</summary>
    public OnSkill? IconIn(int slot)
    {
        var holder = slot switch { 0 => sk1, 1 => sk2, 2 => sk3, _ => null };
        if (holder == null) return null;
        for (int i = 0; i < holder.transform.childCount; i++)
            if (holder.transform.GetChild(i).gameObject.GetComponent<OnSkill>() is { } icon && !icon.gameObject.IsDestroyed) return icon;
        return null;
    }

    /// <summary>Takes the one choice of this panel; false once it has been taken.</summary>
    public bool TryChoose()
    {
        if (_chosen) return false;
        _chosen = true;
        return true;
    }

    /// <summary>Closes the panel and resumes the match.</summary>
    public void B_Selected()
    {
        _chosen = true;
        Time.timeScale = 1f;
        _paused = false;
        Find(SceneNames.SelectSkillSound)?.GetComponent<AudioSource>()?.Play();
        Destroy(gameObject);
    }

    // However the panel goes (the match ended under it, say), its pause goes with it.
    public override void OnDestroy()
    {
        if (_paused && Time.timeScale == 0f) Time.timeScale = 1f;
        _paused = false;
    }
}

/// <summary>One icon of the choice panel; its button calls <see cref="B_SelectSkill"/>.</summary>
public class OnSkill : Component
{
    public const string RestSprite = Sprites.SkillRest;
    public const string RestCaption = "skill.rest";

    public int skillnum;

    public void B_SelectSkill()
    {
        var panel = transform.parent?.parent?.gameObject.GetComponent<SelectSkills>();
        if (panel != null && !panel.TryChoose()) return;
        if (panel != null && World.Tape is Replay.MatchRecorder rec) rec.SkillChosen(panel.SlotOf(transform.parent!.gameObject));
        var player = Find(SceneNames.GameManager)?.GetComponent<GameManager>()?.Player;
        if (player.Exists())
            Find(SceneNames.SkillManager)?.GetComponent<SkillManager>()?.ApplySkill(skillnum, player);
        // A gone creature still closes the panel and resumes the match.
        panel?.B_Selected();
    }

    /// <summary>
    /// The neutral icon shown for a slot the draw could not fill: it applies nothing (its number is
    /// outside the catalogue) and still closes the panel when pressed.
    /// </summary>
    public static GameObject BuildRestIcon()
    {
        var g = new GameObject("SkillRest");
        g.AddComponent(new RectTransform { sizeDelta = new Vector2(180, 220) });
        g.AddComponent(new Image { shape = ImageShape.Icon, sprite = RestSprite, color = new Color(0.75f, 0.78f, 0.8f) });
        var button = g.AddComponent(new Button());
        var onSkill = g.AddComponent(new OnSkill { skillnum = -1 });
        button.onClick += onSkill.B_SelectSkill;

        var caption = new GameObject("Caption", g.transform);
        caption.AddComponent(new RectTransform
        {
            anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(0.5f, 0f),
            anchoredPosition = new Vector2(0, 8), sizeDelta = new Vector2(0, 44),
        });
        caption.AddComponent(new Text { fontSize = 26, color = Color.White, shadow = true }.Keyed(RestCaption));
        return g;
    }
}
