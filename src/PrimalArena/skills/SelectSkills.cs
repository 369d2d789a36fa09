using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// The level-up choice panel: pauses the match, offers three drawn slots under its holders and closes
/// when one is pressed. Its icons sit directly under the holders, the holders directly under this root.
/// A closed panel is hidden, and the next choice opens it again with its icons dressed as the new offer.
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
    bool _closed;   // chosen and hidden, free to open again
    // What only shows (totals under the icons, the row of skills taken), made anew at each opening.
    readonly List<GameObject> _shown = new();

    /// <summary>A choice was made here and the panel hid; <see cref="Reopen"/> shows it again.</summary>
    public bool Closed => _closed && !IsDestroyed;

    /// <summary>The panel of the choice open now, if any (a closed one stays hidden in the world).</summary>
    public static SelectSkills? Open(World world)
    {
        foreach (var p in world.FindObjectsOfType<SelectSkills>())
            if (!p.IsDestroyed && p.gameObject.activeInHierarchy) return p;
        return null;
    }

    /// <summary>Opens a closed panel again as a new one would open: in front of the canvas, its start at the next pass.</summary>
    public void Reopen()
    {
        if (!Closed) return;
        _closed = false;
        _chosen = false;
        _paused = false;
        GM = null;
        skills3 = Vector3.Zero;
        foreach (var g in _shown) Destroy(g);
        _shown.Clear();
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        World.StartAgain(this);
    }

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
        // Icons from an earlier opening are dressed as the new offer when all three can be; else all are
        // made anew, so they stand in the world in the holders' order either way.
        bool dress = Dressable(sm, sk1, (int)skills3.X) && Dressable(sm, sk2, (int)skills3.Y) && Dressable(sm, sk3, (int)skills3.Z);
        Place(sm, sk1, (int)skills3.X, dress);
        Place(sm, sk2, (int)skills3.Y, dress);
        Place(sm, sk3, (int)skills3.Z, dress);
        if (!World.Drawn) return; // what each offer would bring and the row of skills taken only show
        var pc = player.Exists() ? player!.GetComponent<Controll>() : null;
        if (pc == null) return;
        int[] offered = { (int)skills3.X, (int)skills3.Y, (int)skills3.Z };
        var holders = new[] { sk1, sk2, sk3 };
        for (int i = 0; i < 3; i++)
            if (holders[i] != null) ShowTotal(holders[i]!, pc, offered, i);
        ShowTaken(sm);
    }

    /// <summary>Under an offer: what it adds and what the player will have then, and which other offer does the same.</summary>
    void ShowTotal(GameObject holder, Controll pc, int[] offered, int i)
    {
        var slot = SkillSlots.Of(offered[i]);
        if (slot == null) return;
        var (key, args) = TotalOf(slot, pc);
        int same = -1;
        for (int j = 0; j < offered.Length; j++)
            if (j != i && SkillSlots.Of(offered[j]) is { } other && SkillSlots.SameEffect(slot, other)) same = offered[j];
        // Under the icon, beside its name and detail, so the holder keeps its one child.
        var icon = IconOf(holder)?.transform;
        if (icon == null) return;
        var g = new GameObject("Total", icon);
        _shown.Add(g);
        g.AddComponent(new RectTransform
        {
            anchorMin = new Vector2(0, 1), anchorMax = new Vector2(1, 1), pivot = new Vector2(0.5f, 0f),
            anchoredPosition = new Vector2(0, 78), sizeDelta = new Vector2(70, same >= 0 ? 44 : 24),
        });
        // "… same as …" takes a line of its own: on one line it ran into the next offer's column, and
        // shrunk to stay in its own it could not be read in a small window.
        var text = new Text { fontSize = same >= 0 ? 16 : 17, color = Color.Hex(0xFFE082) };
        if (same >= 0) text.Keyed("skill.totalSame", World.Texts.Format(key, args), new TextKey($"skill.{same}.name"));
        else text.Keyed(key, args);
        g.AddComponent(text);
        World.Add(g, icon);
        float room = (icon.gameObject.GetComponent<RectTransform>()?.sizeDelta.X ?? 0f) + 70f;
        while (text.fontSize > 12f && text.text.Split('\n').Any(l => World.UI.MeasureText(l, text.fontSize) > room)) text.fontSize -= 1f;
    }

    /// <summary>The catalogue entry and its numbers for what a slot would bring this player.</summary>
    public static (string Key, object?[] Args) TotalOf(SkillSlot slot, Controll pc)
    {
        switch (SkillSlots.EffectOf(slot))
        {
            case SkillEffect.Speed:
            {
                float now = pc.Speed - pc.startSpeed, then = MathF.Min(pc.Speed + 1f, Controll.SwiftSpeedCap) - pc.startSpeed;
                return then <= now + 1e-4f ? ("skill.total.speedMax", new object?[] { Round1(now) }) : ("skill.total.speed", new object?[] { Round1(now), Round1(then) });
            }
            case SkillEffect.Evolution:
            {
                int now = Percent(pc.evoCoef - 1f), then = Percent(MathF.Min(pc.evoCoef + Controll.EvoCoefStep, Controll.EvoCoefCap) - 1f);
                return then <= now ? ("skill.total.evoMax", new object?[] { now }) : ("skill.total.evo", new object?[] { now, then });
            }
            default: return ("skill.total.new", Array.Empty<object?>());
        }
    }

    static string Round1(float v) => MathF.Round(v, 1).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
    static int Percent(float v) => (int)MathF.Round(v * 100f);

    /// <summary>The skills the player has taken, a row of small badges along the panel's foot.</summary>
    void ShowTaken(SkillManager sm)
    {
        var taken = sm.PlayerTaken;
        if (taken.Count == 0) return;
        var row = new GameObject("Taken");
        _shown.Add(row);
        row.AddComponent(new RectTransform
        {
            anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 0f),
            anchoredPosition = new Vector2(0, 64), sizeDelta = new Vector2(760, 34), // under the frame
        });
        World.Add(row, transform);
        const float badge = 30f, gap = 4f;
        int shown = Math.Min(taken.Count, 18);
        float x0 = -(shown * (badge + gap)) * 0.5f + 80f;
        var label = new GameObject("TakenLabel", row.transform);
        label.AddComponent(new RectTransform { anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), anchoredPosition = new Vector2(x0 - 90f, 0), sizeDelta = new Vector2(150, 30) });
        label.AddComponent(new Text { fontSize = 18, color = Color.Hex(0xB0BEC5), alignment = TextAnchor.MiddleRight }.Keyed("skill.taken"));
        World.Add(label, row.transform);
        for (int i = 0; i < shown; i++)
        {
            var slot = SkillSlots.Of(taken[taken.Count - shown + i]);
            if (slot == null) continue;
            var b = new GameObject("TakenBadge", row.transform);
            b.AddComponent(new RectTransform { anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), anchoredPosition = new Vector2(x0 + i * (badge + gap) + badge * 0.5f, 0), sizeDelta = new Vector2(badge, badge) });
            b.AddComponent(new Image { shape = ImageShape.Icon, sprite = slot.Sprite, color = slot.Color, raycastTarget = false });
            World.Add(b, row.transform);
        }
    }

    static ObjectTemplate? TemplateOf(SkillManager sm, int slot) =>
        slot >= 0 && slot < sm.skillTemplates.Length ? sm.skillTemplates[slot] : null;

    static bool Dressable(SkillManager sm, GameObject? holder, int slot) =>
        holder == null || (TemplateOf(sm, slot) is { } t && IconOf(holder) is { } old && sm.CanDressIcon != null && sm.CanDressIcon(old.madeBy, t));

    void Place(SkillManager sm, GameObject? holder, int slot, bool dress)
    {
        if (holder == null) return;
        var template = TemplateOf(sm, slot);
        var old = IconOf(holder);
        GameObject icon;
        if (dress && old != null && template != null && sm.DressIcon != null)
        {
            sm.DressIcon(old.gameObject, template);
            icon = old.gameObject;
        }
        else
        {
            if (old != null)
            {
                old.gameObject.SetActive(false);
                Destroy(old.gameObject);
            }
            // A draw that ran out of attempts gives a number outside the catalogue: offer a rest instead of a hole.
            icon = template != null ? Instantiate(template, holder.transform) : World.Add(OnSkill.BuildRestIcon(), holder.transform);
            if (icon.GetComponent<OnSkill>() is { } made) made.madeBy = template;
        }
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
        return holder == null ? null : IconOf(holder);
    }

    // The icon a holder shows: one put away for a new one is hidden before it goes.
    static OnSkill? IconOf(GameObject holder)
    {
        for (int i = 0; i < holder.transform.childCount; i++)
            if (holder.transform.GetChild(i).gameObject is { activeSelf: true, IsDestroyed: false } g && g.GetComponent<OnSkill>() is { } icon) return icon;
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
        _closed = true;
        gameObject.SetActive(false);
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
    /// <summary>The template this icon was made from (none for a rest icon): the panel dresses it anew only as another of the catalogue's.</summary>
    public ObjectTemplate? madeBy;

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
