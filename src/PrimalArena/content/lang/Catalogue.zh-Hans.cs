namespace PrimalArena.Content;

public static partial class Catalogue
{
    /// <summary>Simplified Chinese. Entries the game's design fixes in Chinese ("广告加载失败") stand as written there.</summary>
    public static readonly IReadOnlyDictionary<string, string> Chinese = new Dictionary<string, string>
    {
        ["lang.name"] = "中文",

        // Match summary and the end screen's replay buttons
        ["end.watch"] = "观看回放",
        ["end.details"] = "详情",
        ["summary.title"] = "比赛回顾",
        ["summary.level"] = "等级",
        ["summary.evolution"] = "进化",
        ["summary.alive"] = "存活",
        ["summary.zone"] = "安全区半径",
        ["summary.kills"] = "击杀：{0}",
        ["summary.close"] = "关闭",
        // The menu's replays list
        ["menu.replays"] = "回放",
        ["replays.title"] = "回放",
        ["replays.date"] = "日期",
        ["replays.stage"] = "关卡",
        ["replays.place"] = "名次",
        ["replays.time"] = "时长",
        ["replays.kills"] = "击杀",
        ["replays.none"] = "还没有回放：你玩的每一局都会保存在这里。",
        // Replay window
        ["replay.playing"] = "播放中",
        ["replay.paused"] = "已暂停",
        ["replay.speed"] = "{0} 倍速",
        ["replay.time"] = "{0} / {1}",
        ["replay.frame"] = "第 {0} / {1} 帧",
        ["replay.following"] = "跟随 {0}",
        ["replay.free"] = "自由镜头",
        ["replay.ended"] = "回放结束",
        ["replay.seeking"] = "跳转中… {0}%",
        ["replay.keys"] = "空格 暂停 · ↑↓ 速度 · . 单帧 · ←→ 跳转 · Tab 跟随 · C 自由镜头 · Esc 退出",

        // Start-up
        ["launch.title"] = "原始竞技场",
        ["launch.subtitle"] = "吃、进化，在缩小的竞技场中活到最后",
        ["launch.loading"] = "加载中 {0}%",

        // Main menu
        ["menu.title"] = "原始竞技场",
        ["menu.subtitle"] = "吃、进化、活下来",
        ["menu.nickname"] = "昵称",
        ["menu.unlock"] = "局后解锁",
        ["menu.code.demo"] = "代码：已记为 {0} 场比赛，下一场解锁新场地",
        ["menu.code.cash"] = "代码：金币设为 {0}",
        ["menu.code.skin"] = "代码：暂用皮肤 {0}；合成后会换回最好的皮肤",
        ["menu.play"] = "开始",
        ["menu.merge"] = "合成",
        ["menu.age"] = "适龄提示 8+",
        ["menu.privacy"] = "隐私政策",
        ["menu.ageTitle"] = "适龄提示",
        ["menu.privacyTitle"] = "隐私政策",
        ["menu.close"] = "关闭",
        ["menu.ageBody"] =
            "本游戏适合 8 岁及以上的玩家。\n\n" +
            "游戏中的史前生物以卡通方式碰撞和捕食，没有血腥或恐怖的画面。\n\n" +
            "这是一款单机游戏：没有聊天、好友或联网对战，不会与陌生人接触。\n\n" +
            "游戏内没有付费内容。金币只能通过对局获得，用来购买和合成生物外形。\n\n" +
            "一局游戏只有几分钟。请合理安排游戏时间，每玩一小时休息一下眼睛。\n\n" +
            "未成年人请在家长的陪同和指导下游戏。",
        ["menu.privacyBody"] =
            "本游戏只在你的电脑上保存数据，不会把任何数据发送到网络。\n\n" +
            "设置文件 settings.json：保存昵称、金币、已玩的对局数、所选关卡、生物外形和合成格子。\n" +
            "Linux: ~/.config/PrimalArena/ (或 $XDG_CONFIG_HOME/PrimalArena/)\n" +
            "Windows: %APPDATA%\\PrimalArena\\\n" +
            "macOS: ~/Library/Application Support/PrimalArena/\n\n" +
            "分析文件 analytics.jsonl：每个游戏事件一行，例如对局开始、结束和名次，供你自己查看。\n" +
            "Linux: ~/.local/share/PrimalArena/ (或 $XDG_DATA_HOME/PrimalArena/)\n" +
            "Windows: %LOCALAPPDATA%\\PrimalArena\\\n" +
            "macOS: ~/Library/Application Support/PrimalArena/\n\n" +
            "本游戏不收集真实姓名、位置、联系人、设备标识或任何个人信息。昵称只用于游戏中的显示。\n\n" +
            "删除这两个文件即可清除全部游戏数据；下次启动时游戏会重新开始。",
        ["stage.0"] = "草原",
        ["stage.1"] = "沙漠",

        // Match: gauges, counters, zone warning, banner
        ["hud.level"] = "等级",
        ["hud.evolution"] = "进化",
        ["hud.food"] = "食物",
        ["hud.foodRate"] = "饥饿",
        ["hud.zone"] = "你在安全区外！",
        ["hud.zoneHint"] = "在圆环走完之前回到安全区",
        ["hud.alive"] = "存活 {0} / {1}",
        ["hud.kills"] = "击杀 {0}",
        ["banner.dead"] = "你死了",
        ["banner.win"] = "你赢了",
        ["banner.poisoned"] = "你中毒了",
        ["banner.tail"] = "敌人断尾逃生",
        ["banner.standoff"] = "无人能胜",

        // Death card
        ["death.title.creature"] = "你被吃掉了",
        ["death.title.zone"] = "你死在了安全区外",
        ["death.title.hunger"] = "你饿死了",
        ["death.who"] = "凶手：{0} · {1} 级 · {2}",
        ["death.predator"] = "食肉动物",
        ["death.herbivore"] = "食草动物",
        ["death.reason.biggest"] = "最大的食肉动物能吃掉所有不是最大的生物",
        ["death.reason.biggestOnBiggest"] = "最大的生物只会被最大的食肉动物吃掉",
        ["death.reason.flyer"] = "会飞的生物只会被会飞或最大的食肉动物吃掉",
        ["death.reason.level"] = "食肉动物之间，等级高的吃掉等级低的",
        ["death.reason.plain"] = "食肉动物能吃掉既不会飞也不是最大的食草动物",
        ["death.reason.zone"] = "离开安全区后只有十秒钟可以回来",
        ["death.reason.hunger"] = "食物条空了就会死；吃适合你食性的食物",
        ["death.why"] = "原因：{0}",
        ["death.next"] = "继续",

        // Match: kill feed
        ["feed.ate"] = "{0} 吃掉了 {1}",
        ["feed.starved"] = "{0} 饿死了",
        ["feed.zone"] = "{0} 倒在了安全区外",
        ["feed.you"] = "你",
        ["feed.youObject"] = "你",
        ["feed.someone"] = "某只生物",

        // Match: first-match hints
        ["hint.predator"] = "你是食肉动物：碰到脚下有绿圈的生物就能吃掉它。\n捕食获得进化；食物条不会自己减少。",
        ["hint.herbivore"] = "你是食草动物：吃苹果和植物充饥，\n收集宝石成长，并远离食肉动物。",
        ["hint.markers"] = "生物脚下的红圈：它能吃掉你。绿圈：你能吃掉它。\n红色名字是食肉动物，绿色名字是食草动物。",
        ["hint.pickups"] = "蓝宝石会填满进化条：进化条满了就会升级，\n并可以选择一项技能。骨架是食腐动物的食物。",
        ["hint.zone"] = "蓝色圆环是安全区，它会不断缩小。\n离开安全区后，你有十秒钟回到区内。",
        ["hint.ok"] = "知道了",
        ["hint.off"] = "不再提示",

        // Match: skills
        ["skill.total.speed"] = "速度 +{0} → +{1}",
        ["skill.total.speedMax"] = "速度 +{0}，已到上限",
        ["skill.total.evo"] = "进化 +{0}% → +{1}%",
        ["skill.total.evoMax"] = "进化 +{0}%，已到上限",
        ["skill.total.new"] = "新技能",
        ["skill.totalSame"] = "{0}\n与{1}相同",
        ["skill.taken"] = "已选：",
        ["skill.choose"] = "选择一项技能",
        ["skill.rest"] = "休息",
        ["skill.0.name"] = "食草者", ["skill.0.desc"] = "食草者：进化加快 5%", ["skill.0.detail"] = "进化加快 5%",
        ["skill.1.name"] = "觅食者", ["skill.1.desc"] = "觅食者：进化加快 5%", ["skill.1.detail"] = "进化加快 5%",
        ["skill.2.name"] = "猎手步伐", ["skill.2.desc"] = "猎手步伐：速度 +1", ["skill.2.detail"] = "速度 +1",
        ["skill.3.name"] = "饥荒时节", ["skill.3.desc"] = "饥荒时节：进化加快 5%", ["skill.3.detail"] = "进化加快 5%",
        ["skill.4.name"] = "迅捷", ["skill.4.desc"] = "迅捷：速度 +1", ["skill.4.detail"] = "速度 +1",
        ["skill.5.name"] = "进化", ["skill.5.desc"] = "进化：进化加快 5%", ["skill.5.detail"] = "进化加快 5%",
        ["skill.6.name"] = "长脖子", ["skill.6.desc"] = "长脖子：看得更远", ["skill.6.detail"] = "看得更远",
        ["skill.7.name"] = "轻盈体型", ["skill.7.desc"] = "轻盈体型：速度 +1", ["skill.7.detail"] = "速度 +1",
        ["skill.8.name"] = "断尾", ["skill.8.desc"] = "断尾：躲过一次撕咬", ["skill.8.detail"] = "躲过一次撕咬",
        ["skill.9.name"] = "追踪者", ["skill.9.desc"] = "追踪者：箭头指向附近的对手", ["skill.9.detail"] = "箭头指向附近的对手",
        ["skill.10.name"] = "短跑健将", ["skill.10.desc"] = "短跑健将：速度 +1", ["skill.10.detail"] = "速度 +1",
        ["skill.11.name"] = "地面奔跑者", ["skill.11.desc"] = "地面奔跑者：进化加快 5%", ["skill.11.detail"] = "进化加快 5%",
        ["skill.12.name"] = "伪装", ["skill.12.desc"] = "伪装：藏身于高草丛中", ["skill.12.detail"] = "藏身于高草丛中",
        ["skill.13.name"] = "猛扑", ["skill.13.desc"] = "猛扑：扑向前方的猎物", ["skill.13.detail"] = "扑向前方的猎物",

        // End screen
        ["end.stats"] = "击杀 {0}  ·  最高等级 {1}  ·  存活 {2}",
        ["end.best1"] = "新的个人纪录：{0}！",
        ["end.best2"] = "新的个人纪录：{0}、{1}！",
        ["end.best3"] = "新的个人纪录：{0}、{1}、{2}！",
        ["end.best.kills"] = "最多击杀",
        ["end.best.level"] = "最高等级",
        ["end.best.time"] = "最长存活",
        ["end.placeCaption"] = "你的名次",
        ["end.place.st"] = "第 {0} 名",
        ["end.place.nd"] = "第 {0} 名",
        ["end.place.rd"] = "第 {0} 名",
        ["end.place.th"] = "第 {0} 名",
        ["end.progress"] = "关卡进度：每 20 局开启下一关",
        ["end.gold"] = "获得金币",
        ["end.next"] = "下一步：外形",
        ["end.restart"] = "重新开始",
        ["end.newMatch"] = "新对局",

        // Merge board
        ["merge.title"] = "合成",
        ["merge.home"] = "主页",
        ["merge.video"] = "▶ 看视频 +500",
        ["merge.hint"] = "把外形拖到相同的外形上即可合成",
        ["merge.level"] = "等级 {0}",
        ["merge.speed"] = "速度",
        ["merge.growth"] = "体型",
        ["merge.buy"] = "购买 500",
        ["merge.newSkin"] = "新外形",
        ["merge.play"] = "开始",
        ["merge.trash"] = "回收",
        ["merge.noTrashCurrent"] = "当前外形不能回收",
        ["merge.noGold"] = "金币不足：购买需要 {0}",
        ["merge.boardFull"] = "格子已满：先合成或回收",
        ["merge.videoWatch"] = "看完视频才有 {0} 金币",
        ["merge.videoPaid"] = "获得 {0} 金币",

        // Pause and settings overlay, quit prompt, frame rate
        ["pause.title"] = "已暂停",
        ["pause.resume"] = "继续游戏",
        ["pause.master"] = "总音量",
        ["pause.effects"] = "音效音量",
        ["pause.music"] = "音乐音量",
        ["pause.fullscreen"] = "全屏 (F11)：{0}",
        ["pause.fps"] = "显示帧率：{0}",
        ["pause.resolution"] = "3D 分辨率：{0}%",
        ["pause.language"] = "语言：{0}",
        ["pause.on"] = "开",
        ["pause.off"] = "关",
        ["pause.toMenu"] = "返回主菜单",
        ["pause.quit"] = "退出游戏",
        ["pause.keys"] = "Esc 继续   Tab / 方向键 移动   ← → 调节   Enter 选择",
        ["quit.question"] = "要退出游戏吗？",
        ["quit.yes"] = "是",
        ["quit.no"] = "否",
        ["fps"] = "{0} FPS", // the frame counter's font has Latin letters only

        // Ad test screen of the store builds
        ["testads.tab"] = "测试广告",
        ["testads.banner"] = "横幅",
        ["testads.patch"] = "贴片",
        ["testads.interstitial"] = "插屏",
        ["testads.video"] = "视频",
        ["testads.bannerAd"] = "横幅广告",
        ["testads.askNat"] = "请求 nat",
        ["testads.askVideo"] = "请求 video",
        ["testads.privacy"] = "隐私",
        ["testads.age"] = "适龄",
        ["testads.skip"] = "跳过",
        ["testads.countdown"] = "测试广告 · {0} 秒后获得奖励",
        ["toast.adFailed"] = "广告加载失败",
        ["toast.videoSkipped"] = "视频已跳过：没有奖励",

        // Showroom and showcase scenes
        ["demo.title"] = "原始竞技场展示厅",
        ["demo.presses"] = "按下次数：{0}",
        ["demo.press"] = "按我",
        ["showcase.1"] = "晨光",
        ["showcase.2"] = "黄昏",
        ["showcase.3"] = "月夜",
        ["showcase.4"] = "王者",
        ["showcase.back"] = "返回",

        // The store builds' notices in Chinese are the channel records' own text; these stand in a build without a record.
        ["compliance.privacy.NONE"] = PrivacyZh("你安装本游戏的应用商店"),
        ["compliance.privacy.HUAWEI"] = PrivacyZh("华为应用市场"),
        ["compliance.privacy.OPPO"] = PrivacyZh("OPPO 软件商店"),
        ["compliance.privacy.VIVO"] = PrivacyZh("vivo 应用商店"),
        ["compliance.privacy.XIAOMI"] = PrivacyZh("小米应用商店"),
        ["compliance.age.NONE"] = AgeZh,
        ["compliance.age.HUAWEI"] = AgeZh,
        ["compliance.age.OPPO"] = AgeZh,
        ["compliance.age.VIVO"] = AgeZh,
        ["compliance.age.XIAOMI"] = AgeZh,
    };

    /// <summary>The privacy notice in Chinese, as the channel records hold it.</summary>
    public static string PrivacyZh(string store) =>
        "隐私政策\n\n" +
        "原始竞技场只在本设备上保存你的昵称、金币、\n" +
        "外形和对局数。" + store + "的广告服务\n" +
        "可能使用广告标识符来选择和统计展示的广告，\n" +
        "但不会获得你的昵称和游戏进度。对局结果\n" +
        "以匿名游戏事件的形式发送。\n\n" +
        "你可以在设备设置中重置广告标识符。\n" +
        "如有疑问，请访问开发者在" + store + "的页面。";

    /// <summary>The age notice in Chinese, as the channel records hold it.</summary>
    public const string AgeZh =
        "适龄提示：8+\n\n" +
        "本游戏适合 8 岁及以上的玩家。史前生物以卡通\n" +
        "方式碰撞和捕食，没有血腥或恐怖的画面。\n" +
        "这是一款单机游戏：没有聊天，也没有联网对战。\n" +
        "广告在对局之间和领取奖励时出现；游戏内没有\n" +
        "付费内容。请每玩一小时休息一下眼睛。";
}
