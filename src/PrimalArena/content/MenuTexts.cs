/*
 * Holds fixed bilingual text as two shared arrays, one element per display line, with no logic of
 * its own. Order carries the meaning: a Chinese line comes directly before its English
 * counterpart, and an empty string stands for the blank line between paragraphs. The readonly
 * modifier fixes the array references but not their elements, so code that reads them should treat
 * them as constant.
 */
namespace PrimalArena.Content;

/// <summary>The texts of the menu's two information panels: each line in Chinese with its English under it.</summary>
public static class MenuTexts
{
    /// <summary>
    /// Six Chinese and English pairs with five empty separators make 17 elements; a new paragraph
    /// needs both languages and its own separator, and none follows the last pair.
    /// </summary>
    public static readonly string[] AgeRating =
    {
        "本游戏适合 8 岁及以上的玩家。",
        "This game suits players aged 8 and over.",
        "",
        "游戏中的史前生物以卡通方式碰撞和捕食，没有血腥或恐怖的画面。",
        "Prehistoric creatures bump into and hunt each other in a cartoon style, with no gore and nothing frightening.",
        "",
        "这是一款单机游戏：没有聊天、好友或联网对战，不会与陌生人接触。",
        "It is a single-player game: no chat, no friends list and no online play, so there is no contact with strangers.",
        "",
        "游戏内没有付费内容。金币只能通过对局获得，用来购买和合成生物外形。",
        "Nothing in the game is sold. Gold is only earned in matches and buys and merges creature skins.",
        "",
        "一局游戏只有几分钟。请合理安排游戏时间，每玩一小时休息一下眼睛。",
        "A match lasts a few minutes. Please keep play time reasonable and rest your eyes every hour.",
        "",
        "未成年人请在家长的陪同和指导下游戏。",
        "Young players should play with a parent's knowledge and guidance.",
    };

    /// <summary>
    /// The path lines break the pairing: each stands once and serves both languages. On Linux and
    /// Windows the two files are listed under different folders, on macOS under the same one.
    /// Doubled backslashes are C# escapes, so a reader sees one. These lines state file names,
    /// folders and stored fields as plain text, so they must be edited by hand whenever those
    /// change.
    /// </summary>
    public static readonly string[] Privacy =
    {
        "本游戏只在你的电脑上保存数据，不会把任何数据发送到网络。",
        "The game keeps its data on your computer only; nothing is sent over the network.",
        "",
        "设置文件 settings.json：保存昵称、金币、已玩的对局数、所选关卡、生物外形和合成格子。",
        "The settings file settings.json keeps your nickname, gold, the number of matches played, the chosen stage, your skin and the merge board.",
        "Linux: ~/.config/PrimalArena/ (或 $XDG_CONFIG_HOME/PrimalArena/)",
        "Windows: %APPDATA%\\PrimalArena\\",
        "macOS: ~/Library/Application Support/PrimalArena/",
        "",
        "分析文件 analytics.jsonl：每个游戏事件一行，例如对局开始、结束和名次，供你自己查看。",
        "The analytics file analytics.jsonl gets one line per game event, such as a match start, its end and your place, for you to read.",
        "Linux: ~/.local/share/PrimalArena/ (或 $XDG_DATA_HOME/PrimalArena/)",
        "Windows: %LOCALAPPDATA%\\PrimalArena\\",
        "macOS: ~/Library/Application Support/PrimalArena/",
        "",
        "本游戏不收集真实姓名、位置、联系人、设备标识或任何个人信息。昵称只用于游戏中的显示。",
        "The game collects no real name, location, contacts, device identifier or other personal data. Your nickname is only shown in the game.",
        "",
        "删除这两个文件即可清除全部游戏数据；下次启动时游戏会重新开始。",
        "Deleting these two files removes all game data; the next start begins afresh.",
    };
}
