/*
 * Checks how the desktop build settles on a language and reads its command line.
 * SystemLocale.Detect takes the system's own name if there is one and otherwise goes through the
 * environment variables. DesktopPreferences asks for that answer on the first start, keeps it, and
 * lets a later choice replace it. Options.Parse is tested for the values it takes and for those it
 * refuses.
 */
using PrimalArena.Desktop;
using PrimalArena.Desktop.Overlay;
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;
using Xunit;

namespace PrimalArena.Tests.Desktop;

public class LanguageChoiceTests
{
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, null, "en_US.UTF-8", Language.English)]
    [InlineData("de_DE.UTF-8", null, "zh_CN.UTF-8", Language.English)]   // LC_ALL speaks first
    [InlineData(null, "zh_TW.UTF-8", "en_GB.UTF-8", Language.Chinese)]   // then LC_MESSAGES
    [InlineData("", "", "zh_SG", Language.Chinese)]                      // an empty one is not set
    [InlineData(null, null, "C", Language.English)]
    [InlineData(null, null, null, Language.English)]
    public void Linux_reads_lc_all_then_lc_messages_then_lang(string? all, string? messages, string? lang, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // With no system name the variables decide. The language part alone counts, so zh_TW and
        // zh_SG are both Chinese, and everything else, even no value at all, ends as English.
        Assert.Equal(expected, SystemLocale.Detect(n => env.GetValueOrDefault(n), systemName: null));
    }

    [Theory]
    [InlineData("zh-Hans-CN", Language.Chinese)]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("en-US", Language.English)]
    [InlineData("fr-FR", Language.English)]
    public void The_systems_own_answer_wins_over_the_environment(string name, Language expected)
    {
        // The environment says the other language; the system's call is what Windows and macOS go by.
        string other = expected == Language.Chinese ? "en_US.UTF-8" : "zh_CN.UTF-8";
        Assert.Equal(expected, SystemLocale.Detect(_ => other, name));
    }

    [Fact]
    public void The_first_start_keeps_the_systems_language_and_later_starts_keep_the_choice()
    {
        var prefs = new DesktopPreferences(new MemorySettingsStore());
        Assert.Null(prefs.Language);
        // The first call stores its answer, which is why the next one returns Chinese though its
        // delegate says English.
        Assert.Equal(Language.Chinese, prefs.StartLanguage(() => Language.Chinese));
        Assert.Equal(Language.Chinese, prefs.StartLanguage(() => Language.English)); // the system is asked once
        prefs.Language = Language.English;
        Assert.Equal(Language.English, prefs.StartLanguage(() => Language.Chinese));
    }

    [Fact]
    public void Lang_and_state_take_only_their_values()
    {
        Assert.Equal(Language.Chinese, Options.Parse(["--lang", "zh"]).Language);
        Assert.Equal(Language.English, Options.Parse(["--lang", "en"]).Language);
        // No option leaves the language null, which differs from choosing English.
        Assert.Null(Options.Parse([]).Language);
        // An unknown value is refused with a UsageException and doesn't fall back to a default.
        Assert.Throws<UsageException>(() => Options.Parse(["--lang", "fr"]));
        Assert.Throws<UsageException>(() => Options.Parse(["--state", "nowhere"]));
        Assert.Equal("death", Options.Parse(["--state", "death"]).State);
        Assert.True(Options.Parse(["--check-layout"]).CheckLayout);
    }
}
