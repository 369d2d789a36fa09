/*
 * Checks that OnModelEffect.effect_hidden multiplies the alpha of a model and its child by
 * HiddenAlpha a single time, even when hiding is reported twice, and restores the starting colours
 * on leaving.
 */
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Skills;

public class ModelHidingTests
{
    [Fact]
    public void Hiding_fades_the_model_once_and_leaving_restores_every_part()
    {
        var world = new World();
        var model = new GameObject("Model");
        var body = model.AddComponent(new MeshRenderer { color = new Color(1, 0, 0, 1f) });
        // The leg starts half transparent, so setting alpha instead of multiplying it, or
        // restoring to 1, would fail here.
        var leg = new GameObject("Leg", model.transform).AddComponent(new MeshRenderer { color = new Color(0, 1, 0, 0.5f) });
        var fx = model.AddComponent(new OnModelEffect());
        world.Add(model);

        fx.effect_hidden(true, false);
        fx.effect_hidden(true, false); // a second overlap report must not fade further
        Assert.Equal(OnModelEffect.HiddenAlpha, body.color.a, 5);
        Assert.Equal(0.5f * OnModelEffect.HiddenAlpha, leg.color.a, 5);

        fx.effect_hidden(false, false);
        Assert.Equal(1f, body.color.a, 5);
        Assert.Equal(0.5f, leg.color.a, 5);
        Assert.Equal(new Color(1, 0, 0, 1f), body.color);
    }
}
