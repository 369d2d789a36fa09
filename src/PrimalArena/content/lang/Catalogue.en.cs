/*
 * Supplies the English wording as one read-only dictionary, which Catalogue.Of returns for every
 * language other than Chinese. The table is built once, when the class's static fields are
 * initialised, and its entries are plain text except for the store notices near the end. Those
 * come from Privacy, which places a store name into a shared body twice, and from the shared
 * constant Age. Entries are set through the indexer, so a key written twice raises no error and
 * the later text wins. Numbered placeholders such as {0} stay unfilled here, so their numbers must
 * keep matching the order of the arguments callers pass.
 */
namespace PrimalArena.Content;

public static partial class Catalogue
{
    /// <summary>English. Entries the game's design fixes ("YOU ARE DEAD" and the like) stand as written there.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["lang.name"] = "English",

        // Match summary and the end screen's replay buttons
        ["end.watch"] = "Watch",
        ["end.details"] = "Details",
        ["summary.title"] = "Match summary",
        ["summary.level"] = "Level",
        ["summary.evolution"] = "Evolution",
        ["summary.alive"] = "Alive",
        ["summary.zone"] = "Zone radius",
        ["summary.kills"] = "Kills: {0}",
        ["summary.close"] = "Close",
        // The menu's replays list
        ["menu.replays"] = "Replays",
        ["replays.title"] = "Replays",
        ["replays.date"] = "Date",
        ["replays.stage"] = "Stage",
        ["replays.place"] = "Place",
        ["replays.time"] = "Time",
        ["replays.kills"] = "Kills",
        ["replays.none"] = "No replays yet: every match you play is kept here.",
        // Replay window
        ["replay.playing"] = "Playing",
        ["replay.paused"] = "Paused",
        ["replay.speed"] = "{0}x",
        ["replay.time"] = "{0} / {1}",
        ["replay.frame"] = "frame {0} / {1}",
        ["replay.following"] = "following {0}",
        ["replay.free"] = "free camera",
        ["replay.ended"] = "End of the replay",
        ["replay.seeking"] = "Seeking… {0}%",
        ["replay.keys"] = "Space pause · ↑↓ speed · . step · ←→ seek · Tab follow · C free camera · Esc quit",

        // Start-up
        ["launch.title"] = "PRIMAL ARENA",
        ["launch.subtitle"] = "Eat, evolve, survive the shrinking arena",
        ["launch.loading"] = "LOADING {0}%",

        // Main menu
        ["menu.title"] = "PRIMAL ARENA",
        ["menu.subtitle"] = "Eat, evolve, survive",
        ["menu.nickname"] = "Nickname",
        ["menu.unlock"] = "matches to unlock",
        ["menu.code.demo"] = "Code: {0} matches played; the next one opens a stage",
        ["menu.code.cash"] = "Code: gold set to {0}",
        ["menu.code.skin"] = "Code: skin {0} for now; merging picks your best again",
        ["menu.play"] = "PLAY",
        ["menu.merge"] = "MERGE",
        ["menu.age"] = "Age rating 8+",
        ["menu.privacy"] = "Privacy",
        ["menu.ageTitle"] = "Age rating",
        ["menu.privacyTitle"] = "Privacy policy",
        ["menu.close"] = "Close",
        ["menu.ageBody"] =
            "This game suits players aged 8 and over.\n\n" +
            "Prehistoric creatures bump into and hunt each other in a cartoon style, with no gore and nothing frightening.\n\n" +
            "It is a single-player game: no chat, no friends list and no online play, so there is no contact with strangers.\n\n" +
            "Nothing in the game is sold. Gold is only earned in matches and buys and merges creature skins.\n\n" +
            "A match lasts a few minutes. Please keep play time reasonable and rest your eyes every hour.\n\n" +
            "Young players should play with a parent's knowledge and guidance.",
        ["menu.privacyBody"] =
            "The game keeps its data on your computer only; nothing is sent over the network.\n\n" +
            "The settings file settings.json keeps your nickname, gold, the number of matches played, the chosen stage, your skin and the merge board.\n" +
            "Linux: ~/.config/PrimalArena/ (or $XDG_CONFIG_HOME/PrimalArena/)\n" +
            "Windows: %APPDATA%\\PrimalArena\\\n" +
            "macOS: ~/Library/Application Support/PrimalArena/\n\n" +
            "The analytics file analytics.jsonl gets one line per game event, such as a match start, its end and your place, for you to read.\n" +
            "Linux: ~/.local/share/PrimalArena/ (or $XDG_DATA_HOME/PrimalArena/)\n" +
            "Windows: %LOCALAPPDATA%\\PrimalArena\\\n" +
            "macOS: ~/Library/Application Support/PrimalArena/\n\n" +
            "The game collects no real name, location, contacts, device identifier or other personal data. Your nickname is only shown in the game.\n\n" +
            "Deleting these two files removes all game data; the next start begins afresh.",
        ["stage.0"] = "Grassland",
        ["stage.1"] = "Desert",

        // Match: gauges, counters, zone warning, banner
        ["hud.level"] = "LEVEL",
        ["hud.evolution"] = "EVOLUTION",
        ["hud.food"] = "FOOD",
        ["hud.foodRate"] = "hunger",
        ["hud.zone"] = "OUTSIDE THE ZONE!",
        ["hud.zoneHint"] = "Get back in before the ring runs out",
        ["hud.alive"] = "Alive {0} / {1}",
        ["hud.kills"] = "Kills {0}",
        ["banner.dead"] = "YOU ARE DEAD",
        ["banner.win"] = "YOU ARE WIN",
        ["banner.poisoned"] = "YOU ARE POISONED",
        ["banner.tail"] = "ENEMY DROPPED TAIL",
        ["banner.standoff"] = "NO ONE CAN WIN",

        // Death card
        ["death.title.creature"] = "YOU WERE EATEN",
        ["death.title.zone"] = "THE ZONE GOT YOU",
        ["death.title.hunger"] = "YOU STARVED",
        ["death.who"] = "by {0} · level {1} · {2}",
        ["death.predator"] = "predator",
        ["death.herbivore"] = "plant eater",
        ["death.reason.biggest"] = "a biggest predator eats every creature that is not biggest",
        ["death.reason.biggestOnBiggest"] = "a biggest creature falls only to a biggest predator",
        ["death.reason.flyer"] = "a flyer falls only to a flying or biggest predator",
        ["death.reason.level"] = "between predators, the higher level eats",
        ["death.reason.plain"] = "predators eat plant eaters that neither fly nor are biggest",
        ["death.reason.zone"] = "outside the zone you have ten seconds to get back in",
        ["death.reason.hunger"] = "an empty food bar kills; eat what your diet eats",
        ["death.why"] = "Why: {0}",
        ["death.next"] = "Continue",

        // Match: kill feed ({0} and {1} are names, or the feed's own "You" / "you")
        ["feed.ate"] = "{0} ate {1}",
        ["feed.starved"] = "{0} starved",
        ["feed.zone"] = "{0} fell to the zone",
        ["feed.you"] = "You",
        ["feed.youObject"] = "you",
        ["feed.someone"] = "Someone",

        // Match: first-match hints
        ["hint.predator"] = "You are a PREDATOR: touch a creature with a GREEN ring to eat it.\nA kill gives evolution; your food bar never runs down by itself.",
        ["hint.herbivore"] = "You are a PLANT EATER: eat apples and plants for food,\ncollect gems to grow, and keep away from predators.",
        ["hint.markers"] = "A RED ring under a creature: it can eat you. GREEN: you can eat it.\nRed names are predators, green names plant eaters.",
        ["hint.pickups"] = "BLUE GEMS fill your evolution bar: a full bar raises your level\nand offers a skill. Ribcages are food for scavengers.",
        ["hint.zone"] = "The blue ring is the ZONE and it keeps shrinking.\nOutside it you have ten seconds to get back in.",
        ["hint.ok"] = "Got it",
        ["hint.off"] = "No more hints",

        // Match: skills (name, the banner's description, and the line under the icon)
        ["skill.total.speed"] = "speed +{0} → +{1}",
        ["skill.total.speedMax"] = "speed +{0}, already the most",
        ["skill.total.evo"] = "evolution +{0}% → +{1}%",
        ["skill.total.evoMax"] = "evolution +{0}%, already the most",
        ["skill.total.new"] = "new for you",
        ["skill.totalSame"] = "{0}\nsame as {1}",
        ["skill.taken"] = "Taken:",
        ["skill.choose"] = "Choose a skill",
        ["skill.rest"] = "Rest",
        ["skill.0.name"] = "Grazer", ["skill.0.desc"] = "Grazer: evolve 5% faster", ["skill.0.detail"] = "evolve 5% faster",
        ["skill.1.name"] = "Forager", ["skill.1.desc"] = "Forager: evolve 5% faster", ["skill.1.detail"] = "evolve 5% faster",
        ["skill.2.name"] = "Hunter's stride", ["skill.2.desc"] = "Hunter's stride: +1 speed", ["skill.2.detail"] = "+1 speed",
        ["skill.3.name"] = "Lean times", ["skill.3.desc"] = "Lean times: evolve 5% faster", ["skill.3.detail"] = "evolve 5% faster",
        ["skill.4.name"] = "Swift", ["skill.4.desc"] = "Swift: +1 speed", ["skill.4.detail"] = "+1 speed",
        ["skill.5.name"] = "Evolution", ["skill.5.desc"] = "Evolution: evolve 5% faster", ["skill.5.detail"] = "evolve 5% faster",
        ["skill.6.name"] = "Long neck", ["skill.6.desc"] = "Long neck: see farther", ["skill.6.detail"] = "see farther",
        ["skill.7.name"] = "Light build", ["skill.7.desc"] = "Light build: +1 speed", ["skill.7.detail"] = "+1 speed",
        ["skill.8.name"] = "Tail drop", ["skill.8.desc"] = "Tail drop: survive one bite", ["skill.8.detail"] = "survive one bite",
        ["skill.9.name"] = "Tracker", ["skill.9.desc"] = "Tracker: arrows point to nearby rivals", ["skill.9.detail"] = "arrows point to nearby rivals",
        ["skill.10.name"] = "Sprinter", ["skill.10.desc"] = "Sprinter: +1 speed", ["skill.10.detail"] = "+1 speed",
        ["skill.11.name"] = "Ground runner", ["skill.11.desc"] = "Ground runner: evolve 5% faster", ["skill.11.detail"] = "evolve 5% faster",
        ["skill.12.name"] = "Camouflage", ["skill.12.desc"] = "Camouflage: hide in tall grass", ["skill.12.detail"] = "hide in tall grass",
        ["skill.13.name"] = "Pounce", ["skill.13.desc"] = "Pounce: lunge at prey ahead", ["skill.13.detail"] = "lunge at prey ahead",

        // End screen
        ["end.stats"] = "Kills {0}  ·  Highest level {1}  ·  Survived {2}",
        ["end.best1"] = "New personal best: {0}!",
        ["end.best2"] = "New personal bests: {0} and {1}!",
        ["end.best3"] = "New personal bests: {0}, {1} and {2}!",
        ["end.best.kills"] = "most kills",
        ["end.best.level"] = "highest level",
        ["end.best.time"] = "longest survival",
        ["end.placeCaption"] = "YOUR PLACE",
        ["end.place.st"] = "{0}st",
        ["end.place.nd"] = "{0}nd",
        ["end.place.rd"] = "{0}rd",
        ["end.place.th"] = "{0}th",
        ["end.progress"] = "STAGE PROGRESS: 20 MATCHES OPEN THE NEXT STAGE",
        ["end.gold"] = "GOLD EARNED",
        ["end.next"] = "NEXT: SKINS",
        ["end.restart"] = "RESTART",
        ["end.newMatch"] = "NEW MATCH",

        // Merge board
        ["merge.title"] = "MERGE",
        ["merge.home"] = "HOME",
        ["merge.video"] = "▶ VIDEO +500",
        ["merge.hint"] = "Drag a skin onto an equal one to merge",
        ["merge.level"] = "LEVEL {0}",
        ["merge.speed"] = "SPEED",
        ["merge.growth"] = "GROWTH",
        ["merge.buy"] = "BUY 500",
        ["merge.newSkin"] = "NEW SKIN",
        ["merge.play"] = "PLAY",
        ["merge.trash"] = "TRASH",
        ["merge.noTrashCurrent"] = "Your current skin can't be trashed",
        ["merge.noGold"] = "Not enough gold: a skin costs {0}",
        ["merge.boardFull"] = "The board is full: merge or trash first",
        ["merge.videoWatch"] = "Watch to the end for {0} gold",
        ["merge.videoPaid"] = "+{0} gold",

        // Pause and settings overlay, quit prompt, frame rate
        ["pause.title"] = "PAUSED",
        ["pause.resume"] = "Resume",
        ["pause.master"] = "Master volume",
        ["pause.effects"] = "Effects volume",
        ["pause.music"] = "Music volume",
        ["pause.fullscreen"] = "Fullscreen (F11): {0}",
        ["pause.fps"] = "Show frame rate: {0}",
        ["pause.resolution"] = "3D resolution: {0}%",
        ["pause.language"] = "Language: {0}",
        ["pause.on"] = "On",
        ["pause.off"] = "Off",
        ["pause.toMenu"] = "Quit to menu",
        ["pause.quit"] = "Quit the game",
        ["pause.keys"] = "Esc resume   Tab / arrows move   ← → change   Enter select",
        ["quit.question"] = "Quit the game?",
        ["quit.yes"] = "YES",
        ["quit.no"] = "NO",
        ["fps"] = "{0} FPS",

        // Ad test screen of the store builds
        ["testads.tab"] = "TEST ADS",
        ["testads.banner"] = "Banner",
        ["testads.patch"] = "Patch",
        ["testads.interstitial"] = "Interstitial",
        ["testads.video"] = "Video",
        ["testads.bannerAd"] = "Banner ad",
        ["testads.askNat"] = "Ask nat",
        ["testads.askVideo"] = "Ask video",
        ["testads.privacy"] = "Privacy",
        ["testads.age"] = "Age rating",
        ["testads.skip"] = "SKIP",
        ["testads.countdown"] = "TEST AD  ·  reward in {0} s",
        ["toast.adFailed"] = "The ad failed to load",
        ["toast.videoSkipped"] = "Video skipped: no reward",

        // Showroom and showcase scenes
        ["demo.title"] = "Primal Arena showroom",
        ["demo.presses"] = "Presses: {0}",
        ["demo.press"] = "Press me",
        ["showcase.1"] = "Morning",
        ["showcase.2"] = "Dusk",
        ["showcase.3"] = "Moonlight",
        ["showcase.4"] = "Champions",
        ["showcase.back"] = "Back",

        // Store builds' notices (the channel records hold the Chinese)
        ["compliance.privacy.NONE"] = Privacy("the store\nyou installed from", "the store you installed from"),
        ["compliance.privacy.HUAWEI"] = Privacy("AppGallery", "AppGallery"),
        ["compliance.privacy.OPPO"] = Privacy("the OPPO\nApp Market", "the OPPO App Market"),
        ["compliance.privacy.VIVO"] = Privacy("the vivo\nApp Store", "the vivo App Store"),
        ["compliance.privacy.XIAOMI"] = Privacy("Xiaomi\nGetApps", "Xiaomi GetApps"),
        ["compliance.age.NONE"] = Age,
        ["compliance.age.HUAWEI"] = Age,
        ["compliance.age.OPPO"] = Age,
        ["compliance.age.VIVO"] = Age,
        ["compliance.age.XIAOMI"] = Age,
    };

    // The notices break their own lines, short enough for the panels' insets at their text size.
    static string Privacy(string storeInLine, string storeAtEnd) =>
        "Privacy Policy\n\n" +
        "Primal Arena keeps your nickname, gold, skins and match\n" +
        "count on this device only. The ad service of " + storeInLine + "\n" +
        "may use an advertising identifier to choose and count\n" +
        "the ads it shows; it gets neither your nickname nor\n" +
        "your progress. Match results go out as anonymous\n" +
        "game events.\n\n" +
        "You can reset the advertising identifier in the device\n" +
        "settings. Questions: the developer's page in\n" + storeAtEnd + ".";

    /// <summary>
    /// One text serves all five compliance.age entries, so an edit here changes every store's age
    /// notice at once. It has to stay a const, or move above English: static fields are initialised
    /// in textual order, so a static readonly string declared down here would still be null when
    /// the dictionary's initialiser reads it, and the five entries would hold null. The menu's own
    /// age text, menu.ageBody, is written separately with breaks only between paragraphs, and
    /// menu.age repeats the 8+ figure, so a change of rating must be made in those entries too.
    /// </summary>
    const string Age =
        "Age rating: 8+\n\n" +
        "This game suits players aged 8 and over. Prehistoric\n" +
        "creatures bump into and hunt each other in a cartoon\n" +
        "style, with no gore and nothing frightening.\n" +
        "It is a single-player game: no chat and no online play.\n" +
        "Ads are shown between matches and for rewards; nothing\n" +
        "in the game is sold. Please rest your eyes every hour.";
}
