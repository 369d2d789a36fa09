using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// The centre banner, on "InfoText": grows to full height, holds for about 3.7 seconds, then vanishes.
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

    public override void Awake() => transform.localScale = new Vector3(1, 0, 1);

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
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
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
