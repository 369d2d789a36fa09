using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// The card that tells a dead player why, before the end screen: who ate them (name, level, diet) with the
/// camera on the killer for the card's time, or that the zone or hunger did, and the one-line reason
/// worded from the branch of the kill rule that fired. The end screen waits behind it, hidden, so what it
/// asks for (its ads) comes when it shows; a tap on the card's button or its time running out shows it.
/// </summary>
public sealed class DeathCard : Component
{
    /// <summary>How long the card stays when nobody taps it, in seconds of real time.</summary>
    public const float ShowSeconds = 5f;
    public const string NextButton = "DeathNext";

    public GameObject? card;
    public Text? title, who, reason;
    public Button? next;

    GameManager? _gm;
    GameObject? _screen;
    float _left;

    bool _shown;
    float? _whyY;

    /// <summary>The card is up for a death (and not yet put away).</summary>
    public bool Showing => _shown && card != null && card.activeSelf;

    public override void Awake() => World.ClaimSingle(this);

    public override void Start()
    {
        _gm = GameManager.Of(World);
        if (_gm != null) _gm.PlayerDied += Show;
        if (next != null) next.onClick += Close;
        card?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (_gm != null) _gm.PlayerDied -= Show;
    }

    void Show(PlayerDeath d)
    {
        if (card == null) return;
        switch (d.Cause)
        {
            case DeathCause.Zone: title?.Keyed("death.title.zone"); who?.SetPlain(""); break;
            case DeathCause.Hunger: title?.Keyed("death.title.hunger"); who?.SetPlain(""); break;
            default:
                title?.Keyed("death.title.creature");
                who?.KeyedOnRead("death.who", new TextArgs(d.ShownName, d.Level, new TextKey(d.Predator ? "death.predator" : "death.herbivore")));
                break;
        }
        reason?.KeyedOnRead("death.why", new TextArgs(new TextKey(d.ReasonKey)));
        // With no killer to name the reason takes the middle, so no empty line stands between it and the title.
        if (reason?.GetComponent<RectTransform>() is { } why && who?.GetComponent<RectTransform>() is { } whoRt)
        {
            _whyY ??= why.anchoredPosition.Y;
            why.anchoredPosition = new System.Numerics.Vector2(why.anchoredPosition.X,
                d.Cause == DeathCause.Creature ? _whyY.Value : (whoRt.anchoredPosition.Y + _whyY.Value) / 2f);
        }
        card.SetActive(true);
        _shown = true;
        _left = ShowSeconds;
        // The killer, shown for the card's time.
        if (d.Killer.Exists() && Camera.Main(World)?.GetComponent<CameraMovement>() is { } cam) cam.hero = d.Killer;
    }

    /// <summary>Keeps the end screen hidden until the card goes; false when no card is up.</summary>
    public bool Hold(GameObject screen)
    {
        if (!Showing) return false;
        _screen = screen;
        screen.SetActive(false);
        return true;
    }

    public override void Update()
    {
        if (!Showing) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) Close();
    }

    /// <summary>Puts the card away and shows the end screen it held.</summary>
    public void Close()
    {
        if (!Showing) return;
        card!.SetActive(false);
        _shown = false;
        if (_screen.Exists()) _screen!.SetActive(true);
        _screen = null;
    }
}
