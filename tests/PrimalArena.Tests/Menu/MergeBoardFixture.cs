using System.Globalization;
using System.Numerics;
using PrimalArena.Merge;
using PrimalArena.Ads;
using PrimalArena.Analytics;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

/// <summary>
/// The built "Merge" scene in a world of its own, driven only through the pointer: screen points come
/// from the scene's camera, so every press, drag and release goes through the real camera rays.
/// </summary>
public sealed class MergeBoardFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly RecordingAnalyticsSink Analytics = new();
    public readonly ISettingsStore Store;
    public Metrica? Metrica { get; }
    public AdManager? Ads { get; }

    /// <param name="prepare">Writes the store before the scene loads.</param>
    /// <param name="store">The settings store (in memory when not given).</param>
    public MergeBoardFixture(Action<ISettingsStore>? prepare = null, bool analytics = true, bool ads = true, ISettingsStore? store = null)
    {
        Store = store ?? new MemorySettingsStore();
        World = new World(Store);
        World.Analytics = Analytics;
        prepare?.Invoke(Store);
        GameContent.Register(World);
        if (analytics)
        {
            var host = new GameObject(SceneNames.AnalyticsHost) { DontDestroyOnLoad = true };
            Metrica = host.AddComponent(new Metrica());
            World.Add(host);
        }
        if (ads)
        {
            var adObj = new GameObject("AdManager");
            Ads = adObj.AddComponent(new AdManager { isLog = true });
            World.Add(adObj);
        }
        World.LoadSceneNow(MergeScene.Name);
        Run(2);
    }

    /// <summary>A board written straight into the store: cell "1" first, -1 for empty; the rest empty.</summary>
    public static Action<ISettingsStore> Board(int curSkin, int gold, params int[] cells) => s =>
    {
        s.SetInt(PrefKeys.FirstSettings, 1);
        s.SetInt(PrefKeys.CurSkin, curSkin);
        s.SetInt(PrefKeys.Gold, gold);
        for (int i = 1; i <= PrefKeys.LastCell; i++)
            s.SetInt(PrefKeys.SkinCell(i.ToString(CultureInfo.InvariantCulture)), i <= cells.Length ? cells[i - 1] : -1);
    };

    public MergeSystem Board() => World.FindObjectOfType<MergeSystem>()!;
    public MergeBoardLook Look() => World.FindObjectOfType<MergeBoardLook>()!;
    public OnCell Cell(int name) => World.Find(name.ToString(CultureInfo.InvariantCulture))!.GetComponent<OnCell>()!;
    public int Stored(int cell) => Store.GetInt(PrefKeys.SkinCell(cell.ToString(CultureInfo.InvariantCulture)));
    public int[] StoredBoard() => Enumerable.Range(1, PrefKeys.LastCell).Select(Stored).ToArray();
    public int CurSkin => Store.GetInt(PrefKeys.CurSkin);
    public int Gold => Store.GetInt(PrefKeys.Gold);
    public int Plays(string soundObject) => World.Find(soundObject)!.GetComponent<AudioSource>()!.PlayCount;
    public int Clicks => Board().GetComponent<AudioSource>()!.PlayCount;
    public string Text(string name) => World.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>How many times the ad key was asked for (the ad manager logs every request).</summary>
    public int AdRequests(string key) => World.Log.Lines.Count(l => l.Text.StartsWith("brix:::", StringComparison.Ordinal) && l.Text.EndsWith("→ " + key, StringComparison.Ordinal));

    public IEnumerable<string> Events(string name) => Analytics.Events.Where(e => e.Name == name).Select(e => e.Json);

    public Camera Camera => PrimalArena.Platform.Camera.Main(World)!;

    /// <summary>The screen point over a world position.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 OverCell(int name) => Screen(World.Find(name.ToString(CultureInfo.InvariantCulture))!.transform.position);
    public Vector2 Over(string objectName) => Screen(World.Find(objectName)!.transform.position + new Vector3(0, 0.4f, 0));

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void PressAt(Vector2 at)
    {
        World.Input.Press(at);
        Run(1);
    }

    public void MoveTo(Vector2 at)
    {
        World.Input.Press(at);
        Run(1);
    }

    public void ReleaseAt(Vector2 at)
    {
        World.Input.pointerPosition = at;
        World.Input.Release();
        Run(1);
    }

    public void Click(Vector2 at)
    {
        PressAt(at);
        ReleaseAt(at);
    }

    /// <summary>Press on one point, carry the pointer over in a few frames, release on the other.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        PressAt(from);
        for (int i = 1; i <= 4; i++) MoveTo(Vector2.Lerp(from, to, i / 4f));
        ReleaseAt(to);
    }

    public void Drag(int fromCell, int toCell) => Drag(OverCell(fromCell), OverCell(toCell));
}
