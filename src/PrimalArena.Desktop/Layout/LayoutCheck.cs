using System.Text;
using System.Text.Json;
using PrimalArena.Ads;
using PrimalArena.Content;
using System.Numerics;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Layout;

/// <summary>
/// `--check-layout`: every scene of the build, in every store channel and both languages, at every
/// window size a player may have, with its passing elements shown (<see cref="ScreenStates"/>), laid out
/// by the interface model as the window would and inspected (<see cref="LayoutInspector"/>). Prints one
/// JSON object and gives 1 when anything is wrong.
/// </summary>
public static class LayoutCheck
{
    public static readonly (int Width, int Height)[] Sizes =
    [
        (800, 600), (1280, 720), (1920, 1080), (3840, 2160), (720, 1280), (2560, 1080),
    ];

    public static readonly Channel[] Channels = [Channel.NONE, Channel.HUAWEI, Channel.OPPO, Channel.VIVO, Channel.XIAOMI];

    public sealed record Result(string Scene, string State, Channel Channel, Language Language, int Width, int Height, LayoutFault Fault, bool PhoneHost = false);

    public static int Run(TextWriter output)
    {
        var measure = TextMeasure.Shipped(AppContext.BaseDirectory);
        int screens = 0;
        var results = new List<Result>();
        foreach (var channel in Channels)
            foreach (var language in Languages.All)
            {
                results.AddRange(CheckBuild(channel, language, measure, ref screens));
                // A phone's store reports no sizes: the standard bands of the ad data stand in for the views.
                if (channel != Channel.NONE) results.AddRange(CheckBuild(channel, language, measure, ref screens, phoneHost: true));
            }
        output.WriteLine(ToJson(results, screens));
        return results.Count == 0 ? 0 : 1;
    }

    /// <summary>Every scene and state of one build in one language; <paramref name="screens"/> counts what was looked at.</summary>
    public static List<Result> CheckBuild(Channel channel, Language language, TextMeasure measure, ref int screens, IEnumerable<string>? onlyScenes = null, bool phoneHost = false)
    {
        var results = new List<Result>();
        var world = NewWorld(channel, language, measure, out var ads, phoneHost);
        var scenes = onlyScenes ?? world.Scenes.Select(s => s.Name).Where(n => n != MatchScene.DefaultName).ToList();
        foreach (var scene in scenes)
            foreach (var state in ScreenStates.Of(scene))
            {
                world = Open(channel, language, measure, scene, state, out ads, phoneHost);
                foreach (var (w, h) in Sizes)
                {
                    results.AddRange(CheckScreen(world, ads, measure, w, h, state)
                        .Select(f => new Result(scene, state, channel, language, w, h, f, phoneHost)));
                    screens++;
                }
            }
        return results;
    }

    /// <summary>A scene in one of its states, as a player would find it there.</summary>
    public static World Open(Channel channel, Language language, TextMeasure measure, string scene, string state, out DesktopAdHost ads, bool phoneHost = false)
    {
        var world = NewWorld(channel, language, measure, out ads, phoneHost);
        world.LoadSceneNow(scene);
        // After start-up a player reaches every scene through the menu, which puts the store's banner
        // up for good; a scene loaded on its own would be checked without it.
        if (scene != LaunchScene.Name && AdManager.instance(world) is { } manager) manager.ShowBannerAble = true;
        Steps(world, ads, 5);
        ScreenStates.Enter(world, state);
        Steps(world, ads, 3);
        return world;
    }

    /// <summary>A world as the game starts it for a channel and a language, measuring text with the shipped fonts.</summary>
    /// <param name="phoneHost">A host that draws nothing and tells no sizes, as a phone's: the standard bands apply.</param>
    public static World NewWorld(Channel channel, Language language, TextMeasure measure, out DesktopAdHost ads, bool phoneHost = false)
    {
        var world = new World(seed: 1);
        world.Log.Writer = null;
        _ = PrimalArena.View.FrameView.Of(world); // published from the first frame, as the window reads it
        GameContent.Register(world);
        AdContent.Register(world, channel);
        ads = new DesktopAdHost(world, testViews: channel != Channel.NONE && !phoneHost);
        world.AdHost = ads;
        world.UI.MeasureText = (s, size) => measure.Width(s, size);
        world.Texts.Switch(language);
        // The widest name the name field takes: the player's plate, its row on the end screen, the field itself.
        world.Settings.SetString(PrimalArena.Menu.PrefKeys.Nickname, new string('W', PrimalArena.Menu.Nicknames.Limit));
        AdContent.Place(world);
        return world;
    }

    /// <summary>Lays one screen out at a window size and inspects it.</summary>
    public static List<LayoutFault> CheckScreen(World world, DesktopAdHost ads, TextMeasure measure, int width, int height, string state)
    {
        world.Screen.width = width;
        world.Screen.height = height;
        Steps(world, ads, 2);
        ScreenStates.Refresh(world, state, keys => keys.OrderByDescending(k => measure.Width(world.Texts[k], 20)).First());
        ads.ReportViews();
        return new LayoutInspector(measure).Inspect(world, state == "play" ? PlayerInView(world, measure) : null);
    }

    /// <summary>
    /// Where the player's creature and its name plate stand on the screen in play, from the match's camera:
    /// the model's meshes projected, and the plate laid out as the window lays it out.
    /// </summary>
    public static List<(string Name, RectF Rect)> PlayerInView(World world, TextMeasure measure)
    {
        var found = new List<(string, RectF)>();
        var cam = Camera.Main(world);
        var view = PrimalArena.View.FrameView.Of(world);
        if (cam == null || !view.HasPlayer || view.PlayerModel == null) return found;
        bool model = WorldLabels.ModelScreenRect(cam, view.PlayerModel, new List<MeshRenderer>(), out var body);
        if (model) found.Add(("player's creature", body));
        if (view.PlayerPlate?.transform.Find("Nickname")?.gameObject is { } nick && nick.GetComponent<WorldText>() is { } text)
        {
            var sp = cam.WorldToScreenPoint(nick.transform.position);
            float px = WorldLabels.PixelsOf(text.size, sp.Z, cam.CurrentLens.TanHalf, world.Screen.height, badge: false);
            bool level = view.PlayerPlate.transform.Find("Level") != null;
            var anchor = new Vector2(sp.X, sp.Y);
            if (model) anchor = WorldLabels.OwnPlateAnchor(anchor, body.y, px);
            found.Add(("player's name plate", WorldLabels.NamePlateRect(anchor, px, measure.Width(text.text, px), level)));
        }
        return found;
    }

    static void Steps(World world, DesktopAdHost ads, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ads.Pump();
            world.Step(1f / 60f);
        }
    }

    public static string ToJson(IReadOnlyList<Result> results, int screens)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("screens", screens);
            w.WriteNumber("faults", results.Count);
            w.WriteStartArray("found");
            foreach (var r in results)
            {
                w.WriteStartObject();
                w.WriteString("scene", r.Scene);
                w.WriteString("state", r.State);
                w.WriteString("channel", r.Channel.ToString());
                if (r.Channel != Channel.NONE) w.WriteString("adHost", r.PhoneHost ? "phone (standard bands)" : "desktop test views");
                w.WriteString("language", r.Language.Code());
                w.WriteString("size", $"{r.Width}x{r.Height}");
                w.WriteString("kind", r.Fault.Kind);
                w.WriteString("element", r.Fault.Element);
                if (r.Fault.Other.Length > 0) w.WriteString("other", r.Fault.Other);
                w.WriteString("detail", r.Fault.Detail);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
