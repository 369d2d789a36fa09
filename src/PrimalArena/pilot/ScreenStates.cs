using PrimalArena.Ads;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Menu;
using PrimalArena.Platform;
using PrimalArena.Skills;
using PrimalArena.View;

namespace PrimalArena.Pilot;

/// <summary>
/// Puts a loaded scene into one of the states a player can see, with the screen's passing elements all
/// shown at once and their longest texts: the banner, the zone warning, a first-match hint, a full kill
/// feed, the skill choice, the end screen, the menu's notices. The layout check lays out each of them.
/// </summary>
public static class ScreenStates
{
    /// <summary>The states worth a look in each scene of the build.</summary>
    public static IReadOnlyList<string> Of(string scene) => scene switch
    {
        "Menu" => ["main", "age", "privacy"],
        "Game" or "Game0" or "Game1" => ["play", "skills", "death", "end"],
        _ => ["main"],
    };

    /// <summary>Called once the scene has run a few frames; call <see cref="Refresh"/> after each further frame.</summary>
    public static void Enter(World world, string state)
    {
        switch (state)
        {
            case "age" or "privacy":
                if (AdManager.instance(world) is { channel: not Channel.NONE })
                    world.SendMessage(BrixTools.ObjectName, state == "age" ? nameof(BrixTools.ShowAgeAppropriateTips) : nameof(BrixTools.ShowPrivacyPolicy), null);
                else if (world.Find(SceneNames.MenuManager)?.GetComponent<MenuManager>() is { } mm)
                {
                    if (state == "age") mm.OpenShiling(); else mm.OpenYinsi();
                }
                break;
            case "skills":
                // The match opens on a skill choice; a second one would stand over it.
                if (!world.FindObjectsOfType<SelectSkills>().Any(p => !p.IsDestroyed && p.gameObject.activeInHierarchy))
                    world.Find(SceneNames.SkillManager)?.GetComponent<SkillManager>()?.ShowSkills();
                break;
            case "death" or "end":
                // The player is eaten as in play, by a bot with the longest name among those that may: the death card, and behind it
                // the place, the results and the end screen. The end state puts the card away.
                var gm = world.Find(SceneNames.GameManager)?.GetComponent<GameManager>();
                if (gm?.Player.Exists() == true && gm.Player!.GetComponent<Controll>() is { } player)
                {
                    var bots = new List<Controll>();
                    world.FindObjectsOfType(bots);
                    // One the kill rule lets eat the player where there is one, so the card's reason is a true one.
                    var killer = bots.Where(b => b.Bot && !b.IsDestroyed)
                        .OrderByDescending(b => b.ThreatTo(player) == Threat.Danger)
                        .ThenByDescending(b => b.nickname.Length).FirstOrDefault();
                    // At the opening no bot may yet (they start below the player): one that is shown as the killer
                    // is made a predator a level above, so the card names a kill the rule allows.
                    if (killer != null && killer.ThreatTo(player) != Threat.Danger) { killer.predator = true; killer.level = player.level + 1; }
                    if (killer != null) player.Death(0, killer); else player.Death(1);
                }
                else gm?.GameEnd(false);
                if (state == "end") world.Single<DeathCard>()?.Close();
                break;
        }
    }

    /// <summary>Shows again what the game's own frame hides or ages (the banner, the warning, the feed).</summary>
    public static void Refresh(World world, string state, Func<IEnumerable<string>, string> longest)
    {
        if (state != "play") return;
        var texts = world.Texts;
        if (world.Find("DangerPanel") is { } danger) danger.SetActive(true);
        if (world.Find(SceneNames.InfoText)?.GetComponent<InfoText>() is { } banner)
        {
            // Shown again only once it has gone, so a drawn banner grows and holds as it does in play.
            if (!banner.Growing && !banner.Holding)
                banner.ShowText(longest(["banner.dead", "banner.win", "banner.poisoned", "banner.tail", "banner.standoff", "skill.9.desc"]), 2);
            banner.transform.localScale = System.Numerics.Vector3.One;
        }
        if (world.Find("Hints") is { } hints)
        {
            hints.SetActive(true);
            hints.transform.Find("t_hint")?.gameObject.GetComponent<Text>()?.Keyed(longest(["hint.predator", "hint.herbivore", "hint.markers", "hint.pickups", "hint.zone"]));
        }
        // The stick where a thumb goes down, low on the left, over the hint's corner.
        if (world.Find(SceneNames.Joystick)?.GetComponent<Joystick>() is { } stick)
            stick.ShowAt(new System.Numerics.Vector2(world.Screen.width * 0.3f, world.Screen.height * 0.8f));
        if (world.Single<MatchFeedback>() is { } feed)
        {
            // The longest lines a feed can hold: long names, each of the three ways to go.
            const string name = "Bullet-Proof Papa";
            for (int i = 0; i < MatchFeedback.FeedLines; i++)
            {
                string key = longest(["feed.ate", "feed.starved", "feed.zone"]);
                feed.Post(key, key == "feed.ate" ? [name, name] : [name], MatchFeedback.FeedColor);
            }
        }
    }
}
