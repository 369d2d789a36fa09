using System.Numerics;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Match;

// The contact shape follows the model: a kill needs the bodies to touch, so what touches must be what the player sees.
public partial class Controll
{
    /// <summary>
    /// Every creature's capsule has the same upright core, from the ground to this height, whatever its
    /// radius: two bodies then meet by their circles on the ground alone, never by a difference in height.
    /// </summary>
    const float ContactCore = 1f;

    // The model's footprint at holder scale 1: half its width and how far its head reaches ahead.
    float _halfWidth = 0.32f, _headReach = 1.12f;

    /// <summary>
    /// The contact circle's radius on the ground: the mean of the model's half-width and its head's reach,
    /// times the growth of the model holder. Its edge runs within half their difference of the model's
    /// flank and nose; the ring under the creature is drawn at exactly this circle.
    /// </summary>
    public float ContactRadius => 0.5f * (_halfWidth + _headReach) * HolderScale;

    float HolderScale => modelPlace != null ? modelPlace.transform.localScale.X : 1f;

    /// <summary>The model's half-width and head reach on the ground, grown with the creature.</summary>
    public (float HalfWidth, float HeadReach) Footprint => (_halfWidth * HolderScale, _headReach * HolderScale);

    /// <summary>Measures the model just made and fits the contact shape and the ring to it.</summary>
    void MeasureFootprint()
    {
        var fx = model?.GetComponent<OnModelEffect>();
        if (fx == null) return;
        var e = fx.MeasureModel();
        var s = model!.transform.localScale;
        _halfWidth = MathF.Max(-e.Min.X, e.Max.X) * s.X;
        _headReach = e.Max.Z * s.Z;
        FitContact();
    }

    /// <summary>Sets the contact capsule and the ring from the footprint; run again whenever the model grows.</summary>
    void FitContact()
    {
        float r = ContactRadius;
        var body = GetComponent<CapsuleCollider>();
        if (body != null)
        {
            body.radius = r;
            body.height = ContactCore + 2f * r;
            body.center = new Vector3(0, ContactCore * 0.5f, 0);
        }
        if (s_indicate != null) s_indicate.transform.localScale = new Vector3(2f * r, 1f, 2f * r);
    }
}
