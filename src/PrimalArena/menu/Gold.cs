using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>The gold balance in the settings store. Every addition goes through here and saturates.</summary>
public static class Gold
{
    /// <summary>a + b, held at <see cref="int.MaxValue"/> (and <see cref="int.MinValue"/>) instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Adds to the stored balance and returns the new one.</summary>
    public static int Add(ISettingsStore settings, int amount)
    {
        int total = SaturatingAdd(settings.GetInt(PrefKeys.Gold), amount);
        settings.SetInt(PrefKeys.Gold, total);
        return total;
    }
}
