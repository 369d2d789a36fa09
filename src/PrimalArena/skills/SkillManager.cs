using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>
/// The skill catalogue of a match scene, on the object "SkillManager": which slots a creature may be
/// offered, the three-slot draw, applying a slot and opening the player's choice panel.
/// The ruled slots are described in <see cref="SkillSlots"/>; further slots are always on offer and only show their text.
/// </summary>
public partial class SkillManager : Component
{
    /// <summary>Slots with a rule and an effect (<see cref="SkillSlots"/>); higher numbers only carry a description.</summary>
    public static int RuledSlots => SkillSlots.All.Count;
    /// <summary>Draw attempts one <see cref="SkillRandom"/> call may spend over its three slots.</summary>
    public const int DrawBudget = 1000;
    /// <summary>Added to a slot whose draw ran out of attempts, which puts it outside the catalogue.</summary>
    public const int ExhaustedOffset = 1000;

    public ObjectTemplate? SelectSkills;
    public string[] skillDescription = Array.Empty<string>();
    public ObjectTemplate[] skillTemplates = Array.Empty<ObjectTemplate>();
    /// <summary>Whether an icon made from the first template can be dressed as one of the second, and the dressing: a panel opened again reuses its icons.</summary>
    public Func<ObjectTemplate?, ObjectTemplate, bool>? CanDressIcon;
    public Action<GameObject, ObjectTemplate>? DressIcon;
    int skmax;
    GameObject? canvas;
    InfoText? infoText;

    public int SlotCount => skmax;

    public override void Awake()
    {
        skmax = skillTemplates.Length;
        canvas = Find(SceneNames.Canvas);
        infoText = Find(SceneNames.InfoText)?.GetComponent<InfoText>();
    }

    // The catalogue may be added before the interface objects; look again rather than fail for good.
    GameObject? Canvas()
    {
        if (!canvas.Exists()) canvas = Find(SceneNames.Canvas);
        return canvas;
    }

    InfoText? Banner()
    {
        if (!infoText.Exists()) infoText = Find(SceneNames.InfoText)?.GetComponent<InfoText>();
        return infoText;
    }

    /// <summary>Opens the player's choice panel under the canvas; the panel runs by itself.</summary>
    public void ShowSkills()
    {
        var parent = Canvas();
        if (SelectSkills == null || parent == null) return;
        // A closed panel opens again in place of a new one: a level-up makes nothing.
        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (!p.Exists()) { _panels.RemoveAt(i--); continue; }
            if (p.Closed && p.transform.parent == parent.transform) { p.Reopen(); return; }
        }
        var panel = Instantiate(SelectSkills, parent.transform).GetComponent<SelectSkills>();
        if (panel != null) _panels.Add(panel);
    }

    readonly List<SelectSkills> _panels = new();

    /// <summary><paramref name="sk"/> when slot <paramref name="sk"/> may be offered to the creature, else −1.</summary>
    public int skchecked(int sk, Controll? controll)
    {
        if (sk < 0) return -1;
        var slot = SkillSlots.Of(sk);
        // Slots that read no creature state are on offer even without a controller.
        if (slot?.Offer == null) return sk;
        if (controll == null) return -1;
        return slot.Offer(controll) ? sk : -1;
    }

    /// <summary>
    /// Three different slot numbers for a creature in x, y and z. The second never shares the first's
    /// description. The three draws share one budget of attempts; a slot drawn after it is spent ends
    /// outside the catalogue (its value plus 1000).
    /// </summary>
    public Vector3 SkillRandom(GameObject? g)
    {
        int x = -1, y = -1, z = -1;
        var controll = g.Exists() ? g.GetComponent<Controll>() : null;
        int budget = DrawBudget - 1;

        while (x < 0)
        {
            int s = World.Random.Range(0, skmax);
            if (skchecked(s, controll) >= 0) x = s;
            budget--;
            if (budget < 0) x += ExhaustedOffset;
        }

        while (y < 0)
        {
            int s = World.Random.Range(0, skmax);
            if (s != x && !string.Equals(Description(x), Description(s), StringComparison.Ordinal) && skchecked(s, controll) >= 0) y = s;
            budget--;
            if (budget < 0) y += ExhaustedOffset;
        }

        while (z < 0)
        {
            int s = World.Random.Range(0, skmax);
            if (s != x && s != y && skchecked(s, controll) >= 0) z = s;
            budget--;
            if (budget < 0)
            {
                z += ExhaustedOffset;
                World.Log.Info("ASFASFA");
            }
        }

        return new Vector3(x, y, z);
    }

    /// <summary>The description of a slot, or null for a number outside the texts (an exhausted draw).</summary>
    public string? Description(int slot) =>
        slot >= 0 && slot < skillDescription.Length ? skillDescription[slot] : null;

    /// <summary>Slots handed out this match, for the match report.</summary>
    public int PlayerSkillsApplied { get; private set; }
    /// <summary>The slots the player has taken this match, in order, for the choice panel's row.</summary>
    public List<int> PlayerTaken { get; } = new(32);
    public int BotSkillsApplied { get; private set; }

    /// <summary>Applies a slot to a creature; the player also sees the slot's description in the banner.</summary>
    public void ApplySkill(int skillnum, GameObject? g)
    {
        if (!g.Exists()) return;
        var c = g!.GetComponent<Controll>();
        if (c == null) return;
        SkillSlots.Of(skillnum)?.Apply(c);
        if (c.Bot) BotSkillsApplied++; else { PlayerSkillsApplied++; PlayerTaken.Add(skillnum); }
        if (c.Bot) return;
        // An exhausted draw has no text to show.
        var text = Description(skillnum);
        if (text != null) Banner()?.ShowText(text, 0);
    }
}
