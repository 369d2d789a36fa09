/*
 * Tests the ad bridge in both directions. Inward, JSON reports sent to the game object named
 * "SDKManager" must raise the right events; outward, the bridge's operations must reach the host
 * as named calls, which a recording host keeps. Each test starts from Listening, which subscribes
 * to the events and empties the call record, then compares the texts heard or the calls made. The
 * fuzz test feeds the bridge reports from Generate, which also returns the type and param a
 * correct reader should find, so the expected events are worked out apart from the bridge.
 */
using System.Globalization;
using System.Text;
using PrimalArena.Ads;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Ads;

public class BrixBridgeTests
{
    /// <summary>A bridge with a listener on each event, writing what it heard.</summary>
    static (AdFixture F, List<string> Heard) Listening()
    {
        var f = AdFixture.With(m => m.channel = Channel.NONE);
        var heard = new List<string>();
        var b = f.Bridge;
        // Each entry holds the param exactly as delivered, so "reward: 01" proves that a leading
        // space and zero survive. Entries follow the order of raising, not of subscribing: a patch
        // entry comes before its banner entry.
        b.RewardCompleteCallBack += p => heard.Add("reward:" + p);
        b.NativeInterstitialCloseCallBack += p => heard.Add("interstitial:" + p);
        b.NativeBannerCloseCallBack += p => heard.Add("banner:" + p);
        b.NativePatchCloseCallBack += p => heard.Add("patch:" + p);
        // Emptied last, because tests compare the whole call list and calls recorded during setup
        // would spoil it.
        f.Host.Calls.Clear();
        return (f, heard);
    }

    /// <summary>
    /// Type "60" closes both a patch and a banner, in that order; "61" tells the interstitial
    /// listener on close and on failure alike; "40" pays out only on complete. Both members must be
    /// JSON strings, so a numeric 61 raises nothing. A missing param is passed on as empty text,
    /// while a missing type silences the report.
    /// </summary>
    [Theory]
    [InlineData("onAdClose", "{\"type\":\"60\",\"param\":\"4\"}", "patch:4 banner:4")]
    [InlineData("onAdClose", "{\"type\":\"61\",\"param\":\"2\",\"msg\":\"x\"}", "interstitial:2")]
    [InlineData("onAdFailed", "{\"type\":\"61\",\"param\":\"2\"}", "interstitial:2")]
    [InlineData("onAdClose", "{\"type\":\"40\",\"param\":\"1\"}", "")]
    [InlineData("onAdComplete", "{\"type\":\"40\",\"param\":\" 01\"}", "reward: 01")]
    [InlineData("onAdComplete", "{\"type\":\"61\",\"param\":\"2\"}", "")]
    [InlineData("onAdFailed", "{\"type\":\"60\",\"param\":\"2\"}", "")]
    [InlineData("onAdClose", "{\"param\":\"2\",\"type\":\"61\",\"other\":[1,{\"a\":null}]}", "interstitial:2")]
    [InlineData("onAdClose", "{\"type\":\"61\"}", "interstitial:")]
    [InlineData("onAdClose", "{\"type\":\" 61\",\"param\":\"2\"}", "")]
    [InlineData("onAdClose", "{\"type\":61,\"param\":\"2\"}", "")]
    [InlineData("onAdClose", "{\"type\":\"61\",\"param\":2}", "")]
    [InlineData("onAdClose", "{\"param\":\"2\"}", "")]
    [InlineData("onAdClose", "{\"type\":null,\"param\":\"2\"}", "")]
    [InlineData("onAdClose", "[{\"type\":\"61\",\"param\":\"2\"}]", "")]
    [InlineData("onAdClose", "\"61\"", "")]
    [InlineData("onAdClose", "null", "")]
    [InlineData("onAdClose", "", "")]
    [InlineData("onAdClose", "{\"type\":\"61\",\"param\":\"2\"", "")]
    [InlineData("onAdReady", "{\"type\":\"61\",\"param\":\"2\"}", "")]
    [InlineData("onAdShow", "{\"type\":\"40\",\"param\":\"1\"}", "")]
    [InlineData("onAdClick", "{\"type\":\"60\",\"param\":\"1\"}", "")]
    public void Reports_raise_the_events_of_their_type_in_order(string method, string report, string expected)
    {
        var (f, heard) = Listening();
        // Delivery succeeds for broken text too; such a report is dropped without an Error line.
        Assert.True(f.World.SendMessage("SDKManager", method, report));
        Assert.Equal(expected, string.Join(" ", heard));
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// In three of the four rows a wanted member comes after the long or deep one, so the reader
    /// has to get past a million characters or nine levels of nesting to find it.
    /// </summary>
    public static TheoryData<string, string> LongOrDeepReports() => new()
    {
        { "onAdClose", "{\"type\":\"61\",\"param\":\"2\",\"msg\":\"" + new string('x', 5_000) + "\"}" },
        { "onAdFailed", "{\"type\":\"61\",\"msg\":\"" + new string('广', 1_000_000) + "\",\"param\":\"2\"}" },
        { "onAdClose", "{\"type\":\"61\",\"extra\":" + new string('[', 9) + "1" + new string(']', 9) + ",\"param\":\"2\"}" },
        { "onAdClose", "{\"extra\":{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":{\"f\":{\"g\":{\"h\":{}}}}}}}}},\"type\":\"61\",\"param\":\"2\"}" },
    };

    /// <summary>Only "type" and "param" are read: what else a report carries, however long or deep, does not hide it.</summary>
    [Theory]
    [MemberData(nameof(LongOrDeepReports))]
    public void A_report_with_long_text_or_deep_extra_members_is_still_heard(string method, string report)
    {
        var (f, heard) = Listening();
        Assert.True(f.World.SendMessage("SDKManager", method, report));
        Assert.Equal("interstitial:2", string.Join(" ", heard));
    }

    [Fact]
    public void A_failed_video_shows_the_toast_and_leaves_its_reward_pending()
    {
        var (f, heard) = Listening();
        f.World.SendMessage("SDKManager", "onAdFailed", AdFixture.Report("40", "1"));
        Assert.Empty(heard);
        // The whole list is compared, so the toast must be the only call made to the host.
        Assert.Equal(new[] { "showToast(广告加载失败)" }, f.CallTexts());
    }

    [Fact]
    public void Outgoing_operations_call_the_host_by_name_with_their_arguments_in_order()
    {
        var (f, _) = Listening();
        var b = f.Bridge;
        b.InitBanner("a", "o", 1, 2); b.ShowBanner(1); b.CloseBanner(1);
        b.InitInterstitialAd("a", "o", 1, 2); b.ShowInterstitialAd(1);
        b.InitRewardVideo("a", "o", 1, 2); b.ShowRewardVideo(1);
        b.InitNativeBanner("a", "o", 1, 2); b.InitNativePatch("a", "o", 1, 2);
        b.ShowNativePatch(1); b.CloseNativePatch(1); b.ShowNativeBanner(1); b.CloseNativeBanner(1);
        b.InitNativeInterstitialAd("a", "o", 1, 2); b.ShowNativeInterstitialAd(1); b.CloseNativeInterstitialAd(1);
        b.OnQuitGame(); b.ShowToast("t");
        Assert.Equal(new[]
        {
            "initBanner(a,o,1,2)", "showBanner(1)", "closeBanner(1)", "initInterstitialAd(a,o,1,2)", "showInterstitialAd(1)",
            "initRewardVideo(a,o,1,2)", "showRewardVideo(1)", "initNativeBanner(a,o,1,2)", "initNativePatch(a,o,1,2)",
            "showNativePatch(1)", "closeNativePatch(1)", "showNativeBanner(1)", "closeNativeBanner(1)",
            "initNativeInterstitialAd(a,o,1,2)", "showNativeInterstitialAd(1)", "closeNativeInterstitialAd(1)", "onQuitGame()", "showToast(t)",
        }, f.CallTexts());
        // The call texts show strings without quotes, so "1" and 1 would look alike there; the
        // argument types are checked here instead.
        Assert.All(f.Host.Calls.Where(c => c.Args.Length == 4), c =>
        {
            Assert.IsType<string>(c.Args[0]); Assert.IsType<string>(c.Args[1]); Assert.IsType<int>(c.Args[2]); Assert.IsType<int>(c.Args[3]);
        });
    }

    [Fact]
    public void A_second_bridge_names_itself_and_goes_while_the_first_keeps_serving()
    {
        var (f, heard) = Listening();
        var first = f.Bridge;
        var g = new GameObject("BrixAdBridge");
        var second = g.AddComponent(new BrixBridge());
        f.World.Add(g);
        // The new name is in place as soon as the object is added, but the object is only expected
        // to be gone after a Step.
        Assert.Equal("SDKManager", g.name);
        f.Step();
        Assert.True(g.IsDestroyed);
        Assert.Same(first, BrixBridge.instance(f.World));
        // Only the first bridge has listeners, so this entry shows that the message still reaches
        // it once the second is gone.
        f.World.SendMessage("SDKManager", "onAdClose", AdFixture.Report("61", "3"));
        Assert.Equal(new[] { "interstitial:3" }, heard);
        _ = second;
    }

    /// <summary>
    /// Generated reports, most of them broken: whatever arrives, nothing throws and only a well-formed
    /// report of a known type raises an event, with its own param.
    /// </summary>
    [Fact]
    public void Fuzzed_reports_raise_only_the_expected_events_and_never_throw()
    {
        var (f, heard) = Listening();
        // The fixed seed repeats the same reports on each run, so a failing report number can be
        // found again. Adding or moving a draw in Generate changes the reports that follow.
        var rnd = new Random(12345);
        string[] methods = ["onAdClose", "onAdFailed", "onAdComplete", "onAdReady", "onAdShow", "onAdClick"];
        // Besides the three known types, these are near misses: padded text, 61 in hex and 61 in
        // Arabic-Indic digits. Types are matched as exact text, so a reader that converted them to
        // numbers would fail.
        string[] types = ["40", "60", "61", "41", "6", "", " 61", "61 ", "0x3D", "٦١"];
        int valid = 0;
        for (int n = 0; n < 12_000; n++)
        {
            string method = methods[rnd.Next(methods.Length)];
            var (report, type, param) = Generate(rnd, types);
            var expected = new List<string>();
            // A null type marks a report that must raise nothing. An unknown type such as "41"
            // counts as valid, yet raises nothing either.
            if (type != null)
            {
                valid++;
                string p = param ?? "";
                if (method == "onAdClose" && type == "60") { expected.Add("patch:" + p); expected.Add("banner:" + p); }
                if ((method == "onAdClose" || method == "onAdFailed") && type == "61") expected.Add("interstitial:" + p);
                if (method == "onAdComplete" && type == "40") expected.Add("reward:" + p);
            }
            heard.Clear();
            f.Host.Calls.Clear();
            // Called directly, not through SendMessage, so an exception in the handler comes out
            // of Invoke and fails the test. GetMethod finds public methods only, so the handlers
            // must stay public.
            f.Bridge.GetType().GetMethod(method, [typeof(string)])!.Invoke(f.Bridge, [report]);
            Assert.True(expected.SequenceEqual(heard), $"report {n} to {method}: {report}\nexpected [{string.Join(", ", expected)}], heard [{string.Join(", ", heard)}]");
            bool toast = type == "40" && method == "onAdFailed";
            Assert.Equal(toast ? 1 : 0, f.Host.Calls.Count);
        }
        // By the odds in Generate, a little under a third of the reports carry a readable type,
        // roughly 3,800 of 12,000.
        Assert.InRange(valid, 2000, 10_000); // both kinds were tried in numbers
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>A report text and, when it is a valid report, its "type" and "param".</summary>
    static (string Report, string? Type, string? Param) Generate(Random rnd, string[] types)
    {
        string type = types[rnd.Next(types.Length)];
        string param = rnd.Next(4) switch { 0 => rnd.Next(100).ToString(CultureInfo.InvariantCulture), 1 => " " + rnd.Next(10), 2 => "-" + rnd.Next(10), _ => RandomText(rnd, 6) };
        param = System.Text.Json.JsonSerializer.Deserialize<string>(Json(param))!; // what the text says once written as JSON (lone surrogates become U+FFFD)
        var members = new List<string>();
        bool hasType = rnd.Next(10) > 0, hasParam = rnd.Next(8) > 0;
        if (hasType) members.Add($"\"type\":{Json(type)}");
        if (hasParam) members.Add($"\"param\":{Json(param)}");
        if (rnd.Next(3) == 0) members.Add($"\"msg\":{Json(RandomText(rnd, 20))}");
        if (rnd.Next(4) == 0) members.Add($"\"extra\":{Nested(rnd, rnd.Next(1, 6))}");
        // Mixed so that "type" and "param" may come before or after the extra members.
        Shuffle(rnd, members);
        string valid = "{" + string.Join(",", members) + "}";

        switch (rnd.Next(12))
        {
            case 0: return (Truncate(rnd, valid), null, null);
            case 1: return (valid.Replace("\"type\":\"", "\"type\":", StringComparison.Ordinal), null, null);  // broken string
            case 2: // "type" as a number
                return hasType ? (valid.Replace($"\"type\":{Json(type)}", $"\"type\":{rnd.Next(100)}", StringComparison.Ordinal), null, null) : (valid, null, null);
            case 3: return ("[" + valid + "]", null, null);
            case 4: return (RandomText(rnd, rnd.Next(0, 40)), null, null);
            case 5: return (Nested(rnd, rnd.Next(20, 200)), null, null);                                    // too deep
            case 6: // long, but a report all the same: only its length is odd
                string longParam = new string('9', 5000);
                return ("{\"type\":\"61\",\"param\":\"" + longParam + "\",\"msg\":\"" + new string('m', rnd.Next(5000, 20000)) + "\"}", "61", longParam);
            case 7: // "param" as an object
                // A param of the wrong kind spoils the whole report, even with a good type. When
                // there was no param to replace, the text is still valid and its type still
                // counts.
                return hasParam ? (valid.Replace($"\"param\":{Json(param)}", "\"param\":{\"x\":1}", StringComparison.Ordinal), null, null) : (valid, hasType ? type : null, null);
            case 8: return ("  " + valid + " ", hasType ? type : null, hasParam ? param : null);
            case 9: return (valid + "x", null, null);
            default: return (valid, hasType ? type : null, hasParam ? param : null);
        }
    }

    /// <summary>
    /// Generate uses this both to write a member and to search for it in Replace, so the escaped
    /// text matches exactly.
    /// </summary>
    static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    static string RandomText(Random rnd, int length)
    {
        // Characters are drawn one UTF-16 unit at a time, so the surrogate pair can be split into
        // lone halves. That is why Generate passes param through JSON before using it as the
        // expected value.
        const string chars = "{}[]\":,0123456789abc \\u\u4E2D\uD83D\uDE00\u0000\n";
        var sb = new StringBuilder();
        for (int i = 0; i < length; i++) sb.Append(chars[rnd.Next(chars.Length)]);
        return sb.ToString();
    }

    static string Nested(Random rnd, int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(rnd.Next(2) == 0 ? "[" : "{\"a\":");
        sb.Append('1');
        // Closed in reverse, matching what was opened.
        var open = sb.ToString();
        // Walks back over the text as it stood before any closer was added, skipping everything
        // but brackets: [{"a":1 gains } and then ].
        for (int i = open.Length - 1; i >= 0; i--)
        {
            if (open[i] == '[') sb.Append(']');
            else if (open[i] == '{') sb.Append('}');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Next leaves out its upper bound, so the result is shorter than the input and loses the
    /// closing brace; "{}" becomes "{".
    /// </summary>
    static string Truncate(Random rnd, string s) => s.Length <= 1 ? "" : s[..rnd.Next(1, s.Length - 1)];

    static void Shuffle(Random rnd, List<string> list)
    {
        // Each place from the end swaps with one at or before it, so an item may also stay where
        // it is.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rnd.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
