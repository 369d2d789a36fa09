using System.Globalization;
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Hud;

/// <summary>
/// The end screen's "Details": charts over the match's time from its recording, one row each for the
/// player's level (its kills marked above it), the evolution bar, the creatures alive and the zone's
/// radius. Bars on the game's own interface, each the value where its stretch of the match ended.
/// </summary>
public static class MatchCharts
{
    public const string ObjectName = "MatchCharts";
    public const int Bars = 60;
    const float ChartWidth = 640, ChartHeight = 84, RowStep = 122, FirstRow = 130;
    static readonly Color BarColour = Color.Hex(0x4FC3F7), KillColour = Color.Hex(0xFFD54F);

    /// <summary>Opens the summary of <paramref name="file"/> over everything else; a second press closes it.</summary>
    public static void Toggle(World world, ReplayFile file)
    {
        var open = world.Find(ObjectName);
        if (open.Exists()) { world.Destroy(open); return; }
        world.Add(Build(world, file));
    }

    /// <summary>Per bar, the checkpoint that closes its stretch of the match (-1 for a bar no checkpoint reaches).</summary>
    public static int[] Buckets(IReadOnlyList<Checkpoint> cps, int bars)
    {
        var at = new int[bars];
        for (int b = 0; b < bars; b++)
        {
            if (cps.Count == 0) { at[b] = -1; continue; }
            at[b] = Math.Min(cps.Count - 1, (int)((long)(b + 1) * cps.Count / bars) - 1);
        }
        return at;
    }

    static GameObject Build(World world, ReplayFile file)
    {
        var root = SceneParts.Canvas(ObjectName, order: 900);
        var dim = SceneParts.Stretch("Dim", root.transform);
        dim.AddComponent(new Image { color = new Color(0, 0, 0, 0.55f), raycastTarget = true });
        var top = new Vector2(0.5f, 0);
        var card = SceneParts.Panel("Card", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640), Color.Hex(0x101820, 0.96f), ImageShape.Rounded);
        card.gameObject.GetComponent<RectTransform>()!.safeArea = true;
        card.gameObject.AddComponent(new FitInside());
        var c = card.transform;
        SceneParts.Label("Title", c, top, new Vector2(0, 40), new Vector2(800, 44), "", 32, Color.White).Keyed("summary.title");

        var cps = file.Checkpoints;
        var at = Buckets(cps, Bars);
        int bars = cps.Count == 0 ? 0 : Math.Min(Bars, cps.Count);
        if (bars < Bars) at = Buckets(cps, bars);
        float maxLevel = 1, maxAlive = 1, maxZone = 0.0001f;
        foreach (var cp in cps)
        {
            maxLevel = MathF.Max(maxLevel, cp.Level);
            maxAlive = MathF.Max(maxAlive, cp.Alive);
            maxZone = MathF.Max(maxZone, cp.Zone);
        }
        Row(c, 0, "summary.level", at, bars, i => cps[i].Level / maxLevel, ((int)maxLevel).ToString(CultureInfo.InvariantCulture));
        // Against a full bar, as the HUD shows it: scaled to its own highest, a little evolution read as full.
        Row(c, 1, "summary.evolution", at, bars, i => cps[i].Evolution / Controll.EvoFull, "100%");
        Row(c, 2, "summary.alive", at, bars, i => cps[i].Alive / maxAlive, ((int)maxAlive).ToString(CultureInfo.InvariantCulture));
        Row(c, 3, "summary.zone", at, bars, i => cps[i].Zone / maxZone, maxZone.ToString("0", CultureInfo.InvariantCulture));

        // Kills: a mark over the level chart where the count rose.
        float barWidth = bars == 0 ? 0 : ChartWidth / bars;
        int lastKills = 0;
        for (int b = 0; b < bars; b++)
        {
            int k = cps[at[b]].Kills;
            if (k > lastKills)
                SceneParts.Panel("Kill" + b, c, top, new Vector2(-450 + 200 + barWidth * (b + 0.5f), FirstRow - ChartHeight / 2 - 10), new Vector2(12, 12), KillColour, ImageShape.Circle).raycastTarget = false;
            lastKills = Math.Max(lastKills, k);
        }
        SceneParts.Label("Kills", c, top, new Vector2(-450 + 100, FirstRow - ChartHeight / 2 - 10), new Vector2(180, 24), "", 18, KillColour)
            .Keyed("summary.kills", file.Footer.Kills);

        double seconds = file.Footer.EndTime - file.Header.Time;
        SceneParts.Label("Start", c, top, new Vector2(-450 + 200 + 20, FirstRow + RowStep * 3 + ChartHeight / 2 + 16), new Vector2(80, 22), "0:00", 16, Color.Hex(0xB3C7D6)).SetPlain("0:00");
        string end = $"{(int)seconds / 60}:{(int)seconds % 60:00}";
        SceneParts.Label("End", c, top, new Vector2(-450 + 200 + ChartWidth - 20, FirstRow + RowStep * 3 + ChartHeight / 2 + 16), new Vector2(80, 22), end, 16, Color.Hex(0xB3C7D6)).SetPlain(end);

        var close = SceneParts.Button("Close", c, top, new Vector2(0, 600), new Vector2(240, 50), "", Color.Hex(0x1E88E5), 26).Caption("summary.close");
        close.onClick += () => world.Destroy(root);
        return root;
    }

    static void Row(Transform card, int row, string key, int[] at, int bars, Func<int, float> share, string top)
    {
        var anchor = new Vector2(0.5f, 0);
        float y = FirstRow + RowStep * row;
        SceneParts.Label("Caption" + row, card, anchor, new Vector2(-450 + 100, y), new Vector2(170, 30), "", 20, Color.Hex(0xB3C7D6), TextAnchor.MiddleRight).Keyed(key);
        var back = SceneParts.Panel("Chart" + row, card, anchor, new Vector2(-450 + 200 + ChartWidth / 2, y), new Vector2(ChartWidth, ChartHeight), Color.Hex(0x1C2833), ImageShape.Rect);
        back.raycastTarget = false;
        if (top.Length > 0) SceneParts.Label("Top" + row, card, anchor, new Vector2(-450 + 200 + ChartWidth + 30, y - ChartHeight / 2 + 10), new Vector2(60, 20), top, 16, Color.Hex(0xB3C7D6)).SetPlain(top);
        float w = bars == 0 ? 0 : ChartWidth / bars;
        for (int b = 0; b < bars; b++)
        {
            float h = Math.Clamp(share(at[b]), 0f, 1f) * ChartHeight;
            if (h < 1f) continue;
            var bar = SceneParts.Panel("Bar", back.transform, new Vector2(0, 1), new Vector2(w * (b + 0.5f), -h / 2), new Vector2(MathF.Max(1f, w - 2f), h), BarColour, ImageShape.Rect);
            bar.raycastTarget = false;
        }
    }
}
