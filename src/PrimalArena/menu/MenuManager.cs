using System.Globalization;
using PrimalArena.Ads;
using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>
/// The main menu on "MenuManager": the first-start nickname, the white fades, play and merge, the two
/// information panels and the nickname field with its hidden codes. Its object carries the click sound.
/// </summary>
public sealed class MenuManager : Component
{
    public Image? whiteBg;
    public Text? gold;
    /// <summary>A short line under the nickname saying what a hidden code just did; it goes after a few seconds.</summary>
    public Text? codeNotice;
    public const float NoticeSeconds = 4f;
    float _noticeLeft;
    float timerWhite;
    float timerWhite2;
    public GameObject? ShilingPanel;
    public GameObject? YinsiPanel;

    /// <summary>The word in front of the hidden skin codes; empty switches them off.</summary>
    public string skinCode = BuildSettings.SkinCodeWord;

    public const string NicknamePrefix = "玩家 ";
    public const int NicknameMin = 25432, NicknameEnd = 95314; // the draw excludes the end
    public const string DemoCode = "8316demo", CashCode = "8316cash", ShowcaseCode = "wisp";
    public const int DemoMatches = 19, CashGold = 9999999, LastSkin = 22;
    public const string ShowcaseName = "MegaMan";
    /// <summary>Longest run of spaces that counts as a blank name.</summary>
    public const int BlankSpaces = 15;

    public float TimerWhite => timerWhite;
    public float TimerWhite2 => timerWhite2;

    public override void Awake()
    {
        var prefs = World.Settings;
        if (prefs.GetInt(PrefKeys.FirstStart) == 1) return;
        prefs.SetInt(PrefKeys.FirstStart, 1);
        int n = World.Random.Range(NicknameMin, NicknameEnd);
        prefs.SetString(PrefKeys.Nickname, NicknamePrefix + n.ToString(CultureInfo.InvariantCulture));
    }

    public override void Start()
    {
        var ads = World.Single<AdManager>();
        if (ads != null) ads.ShowBannerAble = true; // absent when the menu is opened on its own
        timerWhite = 1f;
        var field = Field();
        if (field == null) return;
        field.SetTextWithoutNotify(Nicknames.Stored(World.Settings));
        if (gold != null) gold.text = World.Settings.GetInt(PrefKeys.Gold).ToString(CultureInfo.InvariantCulture);
    }

    void Notice(string key, int value)
    {
        if (codeNotice == null) return;
        codeNotice.Keyed(key, value);
        codeNotice.gameObject.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.unscaledDeltaTime;
            if (_noticeLeft <= 0f && codeNotice != null) codeNotice.gameObject.SetActive(false);
        }
        if (timerWhite > 0f)
        {
            timerWhite -= 2f * dt;
            Overlay(timerWhite);
        }
        else if (timerWhite2 == 0f && whiteBg != null) whiteBg.enabled = false;

        if (timerWhite2 > 0f)
        {
            timerWhite2 += 2f * dt;
            Overlay(timerWhite2);
            if (timerWhite2 > 1f && !World.SceneLoadPending)
            {
                timerWhite2 = 1f;
                World.LoadScene(StagePlay.SceneFor(World));
            }
        }

        // Escape closes the panel on top; while the nickname is being edited it cancels that edit instead.
        if (World.Input.GetKeyDown(Key.Escape) && !World.UI.Editing)
        {
            if (YinsiPanel.Exists() && YinsiPanel.activeSelf) { CloseYinsi(); World.Input.UseKey(Key.Escape); }
            else if (ShilingPanel.Exists() && ShilingPanel.activeSelf) { CloseShiling(); World.Input.UseKey(Key.Escape); }
        }
    }

    void Overlay(float alpha)
    {
        if (whiteBg != null) whiteBg.color = new Color(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
    }

    InputField? Field() => World.Find(SceneNames.NicknameField)?.GetComponent<InputField>();

    void Click() => GetComponent<AudioSource>()?.Play();

    public void B_Play()
    {
        if (whiteBg != null) whiteBg.enabled = true;
        Click();
        Destroy(World.Find(SceneNames.MainMenu));
        timerWhite2 = 0.01f;
    }

    public void B_Merge()
    {
        Click();
        World.LoadScene("Merge");
    }

    public void OpenShiling() => Show(ShilingPanel, true);
    public void CloseShiling() => Show(ShilingPanel, false);
    public void OpenYinsi() => Show(YinsiPanel, true);
    public void CloseYinsi() => Show(YinsiPanel, false);

    static void Show(GameObject? panel, bool on)
    {
        if (panel.Exists()) panel.SetActive(on);
    }

    public void ChangeNickname()
    {
        var field = Field();
        if (field == null) return;
        string t = field.text ?? "";
        var prefs = World.Settings;

        if (t == DemoCode)
        {
            prefs.SetInt(PrefKeys.LevelCount, DemoMatches);
            Notice("menu.code.demo", DemoMatches);
        }
        else if (t == CashCode)
        {
            prefs.SetInt(PrefKeys.Gold, CashGold);
            // The gold shows at once, not only when the menu loads again.
            if (gold != null) gold.text = CashGold.ToString(CultureInfo.InvariantCulture);
            Notice("menu.code.cash", CashGold);
        }
        else if (SkinCodeNumber(t, skinCode) is int skin)
        {
            prefs.SetInt(PrefKeys.CurSkin, skin);
            Notice("menu.code.skin", skin);
        }

        if (IsBlank(t)) field.SetTextWithoutNotify(Nicknames.Stored(prefs));
        else prefs.SetString(PrefKeys.Nickname, t);

        if (t.Length == ShowcaseCode.Length + 1 && t.StartsWith(ShowcaseCode, StringComparison.Ordinal) && t[^1] is >= '1' and <= '4')
        {
            prefs.SetString(PrefKeys.Nickname, ShowcaseName);
            World.LoadScene("Showcase" + t[^1]);
        }
    }

    /// <summary>Empty, or 1 to 15 spaces of any kind (an ideographic space looks as blank as a plain one) and nothing else.</summary>
    public static bool IsBlank(string t) => Nicknames.IsBlank(t, BlankSpaces);

    /// <summary>The skin of a hidden skin code: the code word, then 0 to 22 without leading zeros; else null.</summary>
    public static int? SkinCodeNumber(string t, string code)
    {
        if (code.Length == 0 || !t.StartsWith(code, StringComparison.Ordinal)) return null;
        var digits = t.AsSpan(code.Length);
        if (digits.Length is 0 or > 2) return null;
        foreach (char c in digits) if (c is < '0' or > '9') return null;
        if (digits.Length == 2 && digits[0] == '0') return null;
        int n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return n <= LastSkin ? n : null;
    }
}
