/*
 * Opens the privacy panel in a HUAWEI world, presses and releases at the centre of its close
 * control, and puts the resulting state into a failure message.
 */
using PrimalArena.Ads;
using PrimalArena.Content;
using PrimalArena.Platform;
namespace PrimalArena.Tests.Ads;
public class DebugTmp
{
    [Fact]
    public void Dump()
    {
        var world = new World();
        world.RegisterScene("A", _ => { });
        AdContent.Register(world, Channel.HUAWEI);
        world.LoadSceneNow("A");
        AdContent.Place(world);
        world.Step(0.016f);
        BrixTools.instance(world)!.ShowPrivacyPolicy();
        world.Step(0.016f);
        var p = BrixTools.instance(world)!.PrivacyPolicyObject!;
        var close = p.GetComponent<BrixPrivacyPolicy>()!.close!;
        var r = close.GetComponent<RectTransform>()!.GetScreenRect();
        // The hit test comes before the press, while the panel is still open, so it names the
        // object that the pointer will meet.
        var hit = world.UI.HitTest(r.center);
        world.Input.Press(r.center); world.Step(0.016f); world.Input.Release(); world.Step(0.016f);
        // Assert.Fail is reached on every completed run, since its message is how the collected
        // values are shown.
        Assert.Fail($"active {p.activeSelf} " + $"{r} hit {hit?.gameObject.name} {close.transform.localScale} {close.GetComponent<Button>() != null}");
    }
}
