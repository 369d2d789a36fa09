/*
 * Builds an overlay of recorded matches from code and removes it again, holding no state of its
 * own: whether it is open is read from the world by object name. Toggle either destroys the open
 * overlay or takes the list from the world's ReplayDesk and adds what Build returns. Build lays
 * out the card, calls Heads when there are rows, and wires the buttons back to the desk and the
 * world.
 */
using System.Globalization;
using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Menu;

/// <summary>
/// The menu's "Replays": the kept matches, newest first (date, stage, place, time, kills), each with a
/// button that plays it in the host's replay window. Ten to a page.
/// </summary>
public static class ReplayList
{
    /// <summary>
    /// Toggle finds the open overlay by this name, so Build must give it to the root object.
    /// </summary>
    public const string ObjectName = "ReplayList";
    public const int Rows = 10;

    public static void Toggle(World world)
    {
        var open = world.Find(ObjectName);
        if (open.Exists()) { world.Destroy(open); return; }
        var desk = ReplayDesk.Of(world);
        // With no source of kept matches nothing opens; an empty list still opens, with a line
        // saying so.
        if (desk.Kept == null) return;
        world.Add(Build(world, desk, desk.Kept()));
    }

    /// <summary>
    /// The x offsets and widths repeat those of the row labels in Build; move a column in both
    /// places.
    /// </summary>
    static void Heads(Transform c, Vector2 top, Color caption)
    {
        SceneParts.Label("HeadDate", c, top, new Vector2(-300, 92), new Vector2(240, 26), "", 18, caption).Keyed("replays.date");
        SceneParts.Label("HeadStage", c, top, new Vector2(-110, 92), new Vector2(140, 26), "", 18, caption).Keyed("replays.stage");
        SceneParts.Label("HeadPlace", c, top, new Vector2(10, 92), new Vector2(100, 26), "", 18, caption).Keyed("replays.place");
        SceneParts.Label("HeadTime", c, top, new Vector2(110, 92), new Vector2(100, 26), "", 18, caption).Keyed("replays.time");
        SceneParts.Label("HeadKills", c, top, new Vector2(200, 92), new Vector2(80, 26), "", 18, caption).Keyed("replays.kills");
    }

    static GameObject Build(World world, ReplayDesk desk, IReadOnlyList<ReplayListing> kept)
    {
        var root = SceneParts.Canvas(ObjectName, order: 900);
        SceneParts.Stretch("Dim", root.transform).AddComponent(new Image { color = new Color(0, 0, 0, 0.55f), raycastTarget = true });
        var top = new Vector2(0.5f, 0);
        var card = SceneParts.Panel("Card", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640), Color.Hex(0x101820, 0.96f), ImageShape.Rounded);
        card.gameObject.GetComponent<RectTransform>()!.safeArea = true;
        card.gameObject.AddComponent(new Hud.FitInside());
        var c = card.transform;
        SceneParts.Label("Title", c, top, new Vector2(0, 40), new Vector2(800, 44), "", 32, Color.White).Keyed("replays.title");
        var caption = Color.Hex(0xB3C7D6);
        // The columns' heads only over rows: over an empty list they read as a table that failed to load.
        if (kept.Count > 0) Heads(c, top, caption);
        if (kept.Count == 0)
            SceneParts.Label("None", c, top, new Vector2(0, 300), new Vector2(800, 40), "", 24, Color.White).Keyed("replays.none");
        // Rows follow the order of the list as given, without sorting, and entries after the tenth
        // are not drawn.
        for (int i = 0; i < kept.Count && i < Rows; i++)
        {
            var r = kept[i];
            // Offsets grow downward: row 0 sits at 132 and row 9 at 528, which leaves room for the
            // close button at 600.
            float y = 132 + 44 * i;
            string date = r.Date.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            SceneParts.Label("Date" + i, c, top, new Vector2(-300, y), new Vector2(240, 36), date, 20, Color.White).SetPlain(date);
            // Any stage other than "Game1" gets the "stage.0" caption.
            SceneParts.Label("Stage" + i, c, top, new Vector2(-110, y), new Vector2(140, 36), "", 20, Color.White).Keyed(r.Stage == "Game1" ? "stage.1" : "stage.0");
            string place = r.Finished ? r.Place.ToString(CultureInfo.InvariantCulture) : "–";
            SceneParts.Label("Place" + i, c, top, new Vector2(10, y), new Vector2(100, 36), place, 20, Color.White).SetPlain(place);
            // Negative times become 0 and fractions are dropped: 125.9 shows as 2:05. Minutes do
            // not roll into hours, so 3725 shows as 62:05.
            int s = (int)Math.Max(0, r.Seconds);
            string time = $"{s / 60}:{s % 60:00}";
            SceneParts.Label("Time" + i, c, top, new Vector2(110, y), new Vector2(100, 36), time, 20, Color.White).SetPlain(time);
            string kills = r.Kills.ToString(CultureInfo.InvariantCulture);
            SceneParts.Label("Kills" + i, c, top, new Vector2(200, y), new Vector2(80, 36), kills, 20, Color.White).SetPlain(kills);
            var watch = SceneParts.Button("Watch" + i, c, top, new Vector2(340, y), new Vector2(150, 36), "", Color.Hex(0x5E35B1), 20).Caption("end.watch");
            var listing = r;
            // Each button keeps its own row's listing; WatchKept is read at the click, and a null
            // one does nothing.
            watch.onClick += () => desk.WatchKept?.Invoke(listing);
        }
        var close = SceneParts.Button("Close", c, top, new Vector2(0, 600), new Vector2(240, 50), "", Color.Hex(0x1E88E5), 26).Caption("summary.close");
        close.onClick += () => world.Destroy(root);
        return root;
    }
}
