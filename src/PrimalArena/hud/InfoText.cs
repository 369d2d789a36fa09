using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// The match's banner, on "InfoText": grows to full height, holds for about 3.7 seconds, then vanishes.
/// Colour indices: 0 skill description, 1 "YOU ARE DEAD", 2 "YOU ARE WIN" / "YOU ARE POISONED", 3 "ENEMY DROPPED TAIL".
/// </summary>
public class InfoText : Component
{
    public GameObject? t_info;
    public Color[] ColorTemplate = Array.Empty<Color>();
    /// <summary>Growth of the banner's height, in full heights per second.</summary>
    public float speed = 2f;
    bool doit;
    float cordY;
    float timer;

    public bool Growing => doit;
    public float Height => cordY;
    public bool Holding => timer != 0f;

    /// <summary>Room kept free at each end of the text, in canvas units.</summary>
    public float padding = 14f;
    float _baseSize;
    string? _fitText;
    float _fitWidth = -1f;

    public override void Awake() => transform.localScale = new Vector3(1, 0, 1);

    /// <summary>Puts the banner away at once, as if its time had run out (another element shows its message now).</summary>
    public void Hide()
    {
        doit = false;
        timer = 0f;
        cordY = 0f;
        transform.localScale = new Vector3(1, 0, 1);
    }

    // The banner may stand in a gap narrower than its longest message: the type shrinks until it fits.
    void Fit()
    {
        var text = t_info?.GetComponent<Text>();
        var rt = GetComponent<RectTransform>();
        if (text == null || rt == null) return;
        if (_baseSize <= 0f) _baseSize = text.fontSize;
        float room = rt.GetRect().width - 2f * padding;
        if (ReferenceEquals(text.text, _fitText) && room == _fitWidth) return;
        _fitText = text.text;
        _fitWidth = room;
        text.fontSize = _baseSize;
        while (text.fontSize > 16f && World.UI.MeasureText(text.text, text.fontSize) > room) text.fontSize -= 1f;
    }

    public void ShowText(string txt, int clr)
    {
        var text = t_info?.GetComponent<Text>();
        if (text != null)
        {
            // A catalogue key shows its entry (and follows a language switch); anything else as it is.
            if (World.Texts.Has(txt)) text.Keyed(txt); else text.SetPlain(txt);
            text.color = ColorTemplate[clr];
        }
        cordY = 0f;
        timer = 0f;
        doit = true;
        Fit();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        // The type's size only shows: where nothing is drawn the first drawn frame fits it.
        if ((doit || timer != 0f) && World.Drawn) Fit();
        if (doit)
        {
            cordY += dt * speed;
            if (cordY > 1f)
            {
                doit = false;
                cordY = 1f;
                timer = 0.01f;
            }
            transform.localScale = new Vector3(1, cordY, 1);
        }
        if (timer != 0f)
        {
            timer += dt;
            if (timer > 3.7f)
            {
                timer = 0f;
                transform.localScale = new Vector3(1, 0, 1);
            }
        }
    }
}
