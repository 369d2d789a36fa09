using System.Globalization;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Ads;

/// <summary>A picture drawn in code: what to draw, its colour and its own size in canvas units.</summary>
public sealed class Picture
{
    /// <summary>A procedural picture the host draws by name; empty draws the shape in the colour.</summary>
    public string sprite = "";
    public string shape = nameof(ImageShape.Rounded);
    public string color = "#FFFFFF";
    public int width;
    public int height;

    /// <summary>Gives an image this picture and sizes it to the picture.</summary>
    public void ApplyTo(Image image)
    {
        image.sprite = sprite;
        image.shape = Enum.TryParse<ImageShape>(shape, out var s) ? s : ImageShape.Rect;
        image.color = ParseColor(color);
        if (image.GetComponent<RectTransform>() is { } rt) rt.sizeDelta = new Vector2(width, height);
    }

    public static Color ParseColor(string hex)
    {
        if (hex is { Length: 7 } && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            return Color.Hex(rgb);
        return Color.White;
    }
}

public enum BrixWordColor { BLACK = 0, WHITE = 1 }

/// <summary>One channel's dress for one panel.</summary>
public class BrixPanelConfig
{
    public string content = "";
    public Picture? close;
    public Picture? panel;
    public int top;
    public int bottom;
    public int right;
    public int left;
    public BrixWordColor color;
}

public sealed class BrixPrivacyPolicyConfig : BrixPanelConfig;
public sealed class BrixAgeAppropriateConfig : BrixPanelConfig;

/// <summary>A compliance button's job.</summary>
public enum BtnType { AGE = 0, PRIVACY = 1, AD_CLICK_EVENT = 2, ACCOMPANYING = 3 }

/// <summary>Edges of interface rectangles as offsets from the parent's edges.</summary>
public static class RectEdges
{
    /// <summary>Stretches over the parent, inset by the given amounts (canvas units, y down).</summary>
    public static void SetInsets(RectTransform rt, float left, float top, float right, float bottom)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-(left + right), -(top + bottom));
        rt.anchoredPosition = new Vector2(left, top) + rt.sizeDelta * rt.pivot;
    }

    /// <summary>Sets the corner offsets (lower-left and upper-right in the anchors' frame) to zero.</summary>
    public static void ZeroOffsets(RectTransform rt)
    {
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// The compliance overlay: a screen canvas that survives scene loads and shows the privacy policy and
/// the age notice, each made from its template on first demand and shown again later.
/// </summary>
public sealed class BrixTools : Component
{
    public const string ObjectName = "BrixTools";

    public ObjectTemplate? privacyPolicy;
    GameObject? privacyPolicyObj;
    public ObjectTemplate? AgeAppropriateTips;
    GameObject? AgeAppropriateTipsObj;

    public static BrixTools? instance(World world) => world.Single<BrixTools>();

    public override void Awake()
    {
        foreach (var g in World.Objects)
        {
            if (g != gameObject && !g.IsDestroyed && g.name == ObjectName)
            {
                Destroy(gameObject);
                return;
            }
        }
        if (!World.ClaimSingle(this)) { Destroy(gameObject); return; }
        gameObject.name = ObjectName;
        FitScaler();
        gameObject.DontDestroyOnLoad = true;
    }

    /// <summary>Sets the overlay's scaler weight for the screen as it is now.</summary>
    public void FitScaler()
    {
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.matchWidthOrHeight = ScalerWeight(World.Screen.width, World.Screen.height);
    }

    /// <summary>0 on a screen whose longer side is 1920 pixels, more above, less below; not limited.</summary>
    public static float ScalerWeight(int width, int height)
    {
        float longer = width > height ? width : height;
        return 1f - 1920f / longer;
    }

    public GameObject? PrivacyPolicyObject => privacyPolicyObj;
    public GameObject? AgeAppropriateTipsObject => AgeAppropriateTipsObj;

    public void ShowPrivacyPolicy() => Show(privacyPolicy, ref privacyPolicyObj);
    public void ShowAgeAppropriateTips() => Show(AgeAppropriateTips, ref AgeAppropriateTipsObj);

    void Show(ObjectTemplate? template, ref GameObject? obj)
    {
        if (!obj.Exists())
        {
            if (template == null) return;
            obj = Instantiate(template, transform);
            if (obj.GetComponent<RectTransform>() is { } rt) RectEdges.ZeroOffsets(rt);
        }
        obj.transform.localScale = Vector3.One;
        obj.SetActive(true);
    }
}

/// <summary>A compliance panel that dresses itself for the build's channel when it is made.</summary>
public abstract class BrixPanel : Component
{
    /// <summary>One per channel: 0 HUAWEI, 1 XIAOMI, 2 VIVO, 3 OPPO.</summary>
    public List<BrixPanelConfig> configs = new();
    protected BrixPanelConfig? config;
    public Text? content;
    public Image? panel;
    public Image? close;

    public BrixPanelConfig? Config { get => config; set => config = value; }

    public override void Awake()
    {
        Adapt();
        if (config != null && InsetArea is { } area) RectEdges.SetInsets(area, config.left, config.top, config.right, config.bottom);
    }

    int _fitWidth, _fitHeight;

    public override void Update()
    {
        // A window that changes its size gets the panel fitted again, as it would be made now.
        if ((World.Screen.width != _fitWidth || World.Screen.height != _fitHeight) && panel != null && config?.panel != null)
        {
            if (World.Find(BrixTools.ObjectName)?.GetComponent<BrixTools>() is { } tools) tools.FitScaler();
            panel.transform.localScale = Vector3.One;
            config.panel.ApplyTo(panel);
            FitPanel(panel);
        }
        _fitWidth = World.Screen.width;
        _fitHeight = World.Screen.height;
        // Escape puts the notice away, as its close cross does, and is then no back key.
        if (World.Input.GetKeyDown(Key.Escape) && World.UI.FocusedField == null)
        {
            gameObject.SetActive(false);
            World.Input.UseKey(Key.Escape);
        }
    }

    /// <summary>The rectangle that takes the dress's insets.</summary>
    protected abstract RectTransform? InsetArea { get; }

    public void Adapt()
    {
        var manager = AdManager.instance(World);
        int index = (manager?.channel ?? Channel.NONE) switch
        {
            Channel.HUAWEI => 0,
            Channel.XIAOMI => 1,
            Channel.VIVO => 2,
            Channel.OPPO => 3,
            _ => -1,
        };
        if (index >= 0 && index < configs.Count) config = configs[index];
        gameObject.DontDestroyOnLoad = true;
        if (config == null) return;

        if (panel != null && config.panel != null)
        {
            config.panel.ApplyTo(panel);
            FitPanel(panel);
        }
        if (content != null)
        {
            float c = config.color == BrixWordColor.WHITE ? 255f : 0f;
            content.color = new Color(c, c, c, 1f);
        }
        if (close != null && config.close != null) config.close.ApplyTo(close);
        ShowContent();
    }

    public override void OnEnable() => World.Texts.Changed += OnLanguage;
    public override void OnDisable() => World.Texts.Changed -= OnLanguage;
    void OnLanguage(Language _) => ShowContent();

    /// <summary>The channel's notice: the record's own (Chinese) text, or the catalogue's English one.</summary>
    void ShowContent()
    {
        if (content == null || config == null) return;
        if (World.Texts.Language == Language.Chinese) content.SetPlain(config.content);
        else content.Keyed((this is BrixPrivacyPolicy ? "compliance.privacy." : "compliance.age.") + (AdManager.instance(World)?.channel ?? Channel.NONE));
    }

    // A small picture grows to most of the overlay's short side; a large one keeps its size.
    void FitPanel(Image image)
    {
        var rt = image.GetComponent<RectTransform>();
        var overlay = World.Find(BrixTools.ObjectName);
        if (rt == null || overlay == null) return;
        // The overlay is a canvas of its own; its rectangle is the canvas in its own units.
        var s = overlay.GetComponent<RectTransform>()?.GetRect() ?? overlay.GetComponent<Canvas>()?.Rect ?? new RectF(0, 0, World.Screen.width, World.Screen.height);
        var size = rt.sizeDelta;
        if (World.Screen.width > World.Screen.height)
        {
            float target = 0.85f * s.height;
            // A wide panel on a squarish screen would grow past the sides: it grows only as far as they allow.
            if (size.Y > 0f && size.Y < target) image.transform.localScale = new Vector3(Grow(target / size.Y), Grow(target / size.Y), 0f);
            float Grow(float k) => size.X > 0f ? MathF.Min(k, MathF.Max(1f, 0.95f * s.width / size.X)) : k;
        }
        else
        {
            float target = 0.8f * s.width;
            if (size.X > 0f && size.X < target) image.transform.localScale = new Vector3(target / size.X, target / size.X, 0f);
        }
    }
}

public sealed class BrixPrivacyPolicy : BrixPanel
{
    public Image? maskView;
    protected override RectTransform? InsetArea => maskView?.GetComponent<RectTransform>();
}

public sealed class BrixAgeAppropriate : BrixPanel
{
    protected override RectTransform? InsetArea => content?.GetComponent<RectTransform>();
}

/// <summary>
/// A compliance button: opens a panel or requests an ad, optionally only in one channel's builds.
/// </summary>
public sealed class BrixBtn : Component
{
    public Channel channel = Channel.NONE;
    public bool isActive = true;
    public BtnType btnType = BtnType.AGE;
    public string key = "";
    public string callBack = "";

    bool attached;

    public override void OnEnable()
    {
        if (btnType == BtnType.ACCOMPANYING) Request();
    }

    public override void Start()
    {
        var buildChannel = AdManager.instance(World)?.channel ?? Channel.NONE;
        if (channel != Channel.NONE && channel != buildChannel)
        {
            gameObject.SetActive(isActive);
            Destroy(this);
            return;
        }
        var button = GetComponent<Button>() ?? gameObject.AddComponent(new Button());
        if (!attached)
        {
            button.onClick += Click;
            attached = true;
        }
    }

    void Click()
    {
        switch (btnType)
        {
            case BtnType.AGE: World.SendMessage(BrixTools.ObjectName, nameof(BrixTools.ShowAgeAppropriateTips)); break;
            case BtnType.PRIVACY: World.SendMessage(BrixTools.ObjectName, nameof(BrixTools.ShowPrivacyPolicy)); break;
            case BtnType.AD_CLICK_EVENT: Request(); break;
        }
    }

    void Request()
    {
        var manager = AdManager.instance(World);
        if (manager == null) return;
        string follow = callBack;
        manager.ShowAD(key, string.IsNullOrEmpty(follow) ? null : () => manager.ShowAD(follow));
    }
}
