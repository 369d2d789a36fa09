using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.View;

// Filling the view from the match: the one place that reads the match for whoever presents it.
public sealed partial class FrameView
{
    internal void Publish(World world)
    {
        Frame = world.Time.frameCount;
        Paused = world.Time.timeScale == 0f;
        var gm = GameManager.Of(world);
        InMenu = gm is { menu: true };
        InMatch = gm is { menu: false, gameFinished: false };
        Over = gm is { menu: false, gameFinished: true };
        Shake = InMatch || Over ? world.Single<MatchFeedback>()?.CameraShake ?? default : default;
        Zone = InMatch || Over ? gm!.gameZone : 0f;

        _creatures.Clear();
        var me = InMatch && gm!.Player.Exists() ? gm.Player!.GetComponent<Controll>() : null;
        HasPlayer = me != null;
        if (me == null)
        {
            PlayerPosition = default;
            PlayerForward = default;
            return;
        }
        var at = me.transform.position;
        PlayerPosition = at;
        PlayerForward = me.transform.forward;
        var cam = Camera.Main(world);
        float range = cam != null ? ViewRange(cam, at) : float.PositiveInfinity;
        var all = gm!.Enemys;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.Exists() || e == me.gameObject) continue;
            var c = e!.GetComponent<Controll>();
            if (c == null || !c.PlayerStarted || c.hidden) continue;
            var p = e.transform.position;
            if (new System.Numerics.Vector2(p.X - at.X, p.Z - at.Z).Length() > range) continue;
            _creatures.Add(new CreatureView(p, c.ThreatTo(me)));
        }
    }
}
