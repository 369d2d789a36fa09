using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

/// <summary>
/// The real menu scene in a world whose other scenes are empty stand-ins, so a test can see which
/// scene the menu loads without building a match.
/// </summary>
sealed class MenuFixture
{
    public const float Dt = 1f / 64f; // exact in binary, so fade frames count out exactly

    public readonly World World;
    public readonly MemorySettingsStore Prefs;

    public MenuFixture(MemorySettingsStore? prefs = null, IRandom? random = null, bool adManager = true, string? skinCode = null)
    {
        Prefs = prefs ?? new MemorySettingsStore();
        World = new World(Prefs);
        if (random != null) World.Random = random;
        World.RegisterScene(MenuScene.Name, MenuScene.Build);
        foreach (var name in new[] { "Game0", "Game1", "Game2", "Merge", "Showcase1", "Showcase2", "Showcase3", "Showcase4" })
            World.RegisterScene(name, _ => { });
        if (adManager)
        {
            var ads = new GameObject("AdManager");
            ads.AddComponent(new AdManager());
            World.Add(ads);
        }
        World.LoadSceneNow(MenuScene.Name);
        if (skinCode != null) Menu.skinCode = skinCode;
        World.Step(Dt); // scene start
    }

    public MenuManager Menu => World.Find("MenuManager")!.GetComponent<MenuManager>()!;
    public SelectLocation Selector => World.FindObjectOfType<SelectLocation>()!;
    public InputField Field => World.Find("InputField")!.GetComponent<InputField>()!;
    public Image WhiteBg => World.Find("WhiteBg")!.GetComponent<Image>()!;
    public GameObject Obj(string name) => World.Find(name)!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    public void Tap(Key key)
    {
        World.Input.PressKey(key);
        World.Step(Dt);
    }

    /// <summary>Presses and releases the pointer on the middle of a named button.</summary>
    public void Press(string name)
    {
        var rt = Obj(name).GetComponent<RectTransform>()!;
        var at = rt.GetScreenRect().center;
        World.Input.Press(at);
        World.Step(Dt);
        World.Input.Release();
        World.Step(Dt);
    }

    /// <summary>Enters a nickname as a player does: click the field, select all, type, Enter.</summary>
    public void EnterName(string text)
    {
        Press("InputField");
        World.Input.PressKey(Key.SelectAll);
        World.Step(Dt);
        if (text.Length == 0) World.Input.PressKey(Key.Backspace);
        else World.Input.Type(text);
        World.Step(Dt);
        Tap(Key.Enter);
    }
}

/// <summary>Answers every integer draw with a pick from its bounds and notes the bounds asked for.</summary>
sealed class BoundsRandom(Func<int, int, int> pick) : IRandom
{
    public readonly List<(int Min, int Max)> Asked = new();
    public int Range(int min, int max)
    {
        Asked.Add((min, max));
        return pick(min, max);
    }
    public float Range(float min, float max) => min;
}
