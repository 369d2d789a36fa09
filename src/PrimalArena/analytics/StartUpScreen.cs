using System.Globalization;
using PrimalArena.Platform;

namespace PrimalArena.Analytics;

/// <summary>
/// The start-up scene's progress bar: fills with the analytics host's start-up countdown, so a
/// player sees the wait for the menu move. Without a host it shows the bar full.
/// </summary>
public sealed class StartUpScreen : Component
{
    public Image? fill;
    public Text? t_progress;

    int _shown = -1;

    public override void Update()
    {
        var m = Metrica.instance(World);
        float p = m != null ? m.LoadProgress : 1f;
        if (fill != null) fill.fillAmount = p;
        int percent = (int)(p * 100f);
        if (percent == _shown || t_progress == null) return;
        _shown = percent;
        t_progress.Keyed("launch.loading", percent);
    }
}
