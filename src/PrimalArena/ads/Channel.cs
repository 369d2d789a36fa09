namespace PrimalArena.Ads;

/// <summary>The build's store channel.</summary>
public enum Channel
{
    NONE = 0,
    OPPO = 1,
    VIVO = 2,
    XIAOMI = 3,
    HUAWEI = 4,
}
