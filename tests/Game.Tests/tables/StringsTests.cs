/*
 * Tests how Strings reads a language file, looks texts up by key or name, and reports what is
 * missing or unknown. Many tests build a complete file with FullFile, install it through UseFile
 * and then call Strings.Load("test"); others use the shipped English texts or a language with no
 * file. Completeness matters because a key without an entry is logged as an error, which would
 * blur what a test is checking. The base class unloads Strings around each test, without which a
 * repeated load of "test" would be ignored.
 */
using Tovrin.Text;

namespace Tovrin.GameTests.Tables;

public class StringsTests : TableTestBase
{
    /// <summary>A complete language file for the real key set, with every key's text being its own name.</summary>
    private static string FullFile(Func<LanguageKey, string?>? textFor = null)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var key in Enum.GetValues<LanguageKey>())
        {
            // An entry for NULL is itself an error to the loader, so a clean file must leave it
            // out.
            if (key == LanguageKey.NULL) continue;
            var text = textFor == null ? key.ToString() : textFor(key);
            // A null from textFor drops the whole entry, which is how tests make a key missing.
            // Otherwise the line looks like "[PRIZE_COINS] PRIZE_COINS".
            if (text != null) builder.Append('[').Append(key).Append("] ").Append(text).Append('\n');
        }
        return builder.ToString();
    }

    /// <summary>
    /// The path must match the language name the tests load: "test" is looked up as
    /// Text/test_locale.
    /// </summary>
    private static void UseFile(string text) => Override("Text/test_locale", text);

    [Fact]
    public void Key_names_ignore_case_and_texts_are_trimmed_keeping_inner_line_breaks()
    {
        // The key's regular entry is left out, so the oddly spaced one appended here is its only
        // source.
        var file = FullFile(k => k == LanguageKey.POPUP_RATING_BIG_LABEL ? null : k.ToString())
            + "[  popup_rating_big_label  ]   \n  Having fun?\nTell us!  \n\n";
        UseFile(file);
        Strings.Load("test");

        Assert.Equal("Having fun?\nTell us!", Strings.Get(LanguageKey.POPUP_RATING_BIG_LABEL));
        Assert.Empty(Logged.Errors);
    }

    [Fact]
    public void Later_entry_for_the_same_key_replaces_the_earlier_text()
    {
        // FullFile already holds this key, so the appended entry is its second.
        UseFile(FullFile() + "[GAMEOVER_UI_PLAY] Run again");
        Strings.Load("test");
        Assert.Equal("Run again", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY));
    }

    [Fact]
    public void An_escaped_bracket_runs_the_text_to_the_end_and_the_keys_after_it_are_missing()
    {
        // NOT_ENOUGH_KEYS is read with the escaped bracket and everything after it.
        var before = FullFile(k => (int)k <= (int)LanguageKey.NOT_ENOUGH_KEYS ? k.ToString() : null);
        // The keys are split by number, which is also the order FullFile writes them in, so
        // NOT_ENOUGH_KEYS ends the first half.
        var after = FullFile(k => (int)k > (int)LanguageKey.NOT_ENOUGH_KEYS ? k.ToString() : null);
        // TrimEnd removes the last line break, so the escaped bracket continues the text of
        // NOT_ENOUGH_KEYS instead of starting a new line.
        UseFile(before.TrimEnd() + " see \\[shop] \n" + after);
        Strings.Load("test");

        var text = Strings.Get(LanguageKey.NOT_ENOUGH_KEYS);
        // The backslash stays in the text; it is not removed as an escape.
        Assert.StartsWith("NOT_ENOUGH_KEYS see \\[shop]", text);
        Assert.EndsWith(after.TrimEnd(), text);
        // The next key by number had its header swallowed into the text above, so it is the first
        // to be reported as not set.
        var firstLost = (LanguageKey)((int)LanguageKey.NOT_ENOUGH_KEYS + 1);
        Assert.Contains("Strings.Load: String not set for " + firstLost, Logged.Errors);
    }

    [Fact]
    public void A_missing_key_is_reported_by_name_and_shown_as_its_name()
    {
        UseFile(FullFile(k => k == LanguageKey.TASK_POPUP_SCORE ? null : "text"));
        Strings.Load("test");

        // Comparing the whole list also proves that no other key was reported.
        Assert.Equal(new[] { "Strings.Load: String not set for TASK_POPUP_SCORE" }, Logged.Errors);
        Assert.Equal("TASK_POPUP_SCORE", Strings.Get(LanguageKey.TASK_POPUP_SCORE));
        Assert.Equal("text", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY));
    }

    [Fact]
    public void A_text_for_NULL_is_reported_and_dropped()
    {
        UseFile("[NULL] nothing\n" + FullFile());
        Strings.Load("test");
        Assert.Contains("Strings.Load: String set for NULL", Logged.Errors);
        Assert.Equal("", Strings.Get(LanguageKey.NULL));
    }

    [Fact]
    public void An_unknown_key_in_the_file_is_logged_and_the_rest_still_loads()
    {
        // The number needs its own case because .NET enum parsing accepts digits as a value, while
        // the loader must take names only.
        UseFile("[NO_SUCH_KEY] hello\n[1234] numbers are not names\n" + FullFile());
        Strings.Load("test");
        Assert.Contains(Logged.Errors, e => e.Contains("'NO_SUCH_KEY' is not a LanguageKey", StringComparison.Ordinal));
        Assert.Contains(Logged.Errors, e => e.Contains("'1234' is not a LanguageKey", StringComparison.Ordinal));
        Assert.Equal("GAMEOVER_UI_PLAY", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY));
    }

    [Fact]
    public void Get_before_any_load_warns_and_loads_english()
    {
        // The base constructor has unloaded Strings, so this lookup has to trigger the load
        // itself.
        var text = Strings.Get(LanguageKey.NOT_ENOUGH_COINS);
        Assert.Equal("Not enough coins", text);
        Assert.Equal("english", Strings.Language);
        Assert.Contains("Strings not loaded. Loading default language. Tried to get string: NOT_ENOUGH_COINS", Logged.Warnings);
    }

    [Fact]
    public void Loading_the_same_language_again_does_nothing()
    {
        UseFile(FullFile());
        Strings.Load("test");
        // The override now differs from what was loaded, so a second real read would show up as
        // "changed".
        UseFile(FullFile(_ => "changed"));
        Strings.Load("test");
        Assert.Equal("GAMEOVER_UI_PLAY", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY));
    }

    /// <summary>
    /// Enum parsing would accept "576", the number of NOT_ENOUGH_COINS, and also a comma-separated
    /// list of names. Exists has to refuse both.
    /// </summary>
    [Theory]
    [InlineData("not_enough_coins", true)]
    [InlineData("NOT_ENOUGH_COINS", true)]
    [InlineData("foo", false)]
    [InlineData("576", false)]
    [InlineData("1234", false)]
    [InlineData("NOT_ENOUGH_COINS, NOT_ENOUGH_KEYS", false)]
    [InlineData("", false)]
    public void Exists_accepts_key_names_in_any_case_and_nothing_else(string name, bool expected) =>
        Assert.Equal(expected, Strings.Exists(name));

    /// <summary>
    /// An empty or null name gives null, whereas a name that is not a key throws, so callers have
    /// to tell the two cases apart.
    /// </summary>
    [Fact]
    public void Get_by_name_parses_any_case_and_rejects_unknown_names()
    {
        Assert.Equal("Not enough keys", Strings.Get("not_enough_keys"));
        Assert.Null(Strings.Get(""));
        Assert.Null(Strings.Get((string?)null));
        Assert.Throws<ArgumentException>(() => Strings.Get("save_me_locales"));
    }

    [Fact]
    public void A_missing_language_file_logs_and_shows_keys_by_name()
    {
        Strings.Load("klingon");
        Assert.Contains(Logged.Errors, e => e.StartsWith("Strings.Load: no language file Text/klingon_locale", StringComparison.Ordinal));
        Assert.Equal("GAMEOVER_UI_PLAY", Strings.Get(LanguageKey.GAMEOVER_UI_PLAY));
    }

    [Fact]
    public void Format_returns_the_raw_text_when_it_is_not_a_valid_format()
    {
        // The first text has an unclosed brace, which string.Format rejects, so it comes back
        // unchanged and the 5 is not used. The second is well formed and takes its 7.
        UseFile(FullFile(k => k == LanguageKey.PRIZE_COINS ? "{0 coins" : k == LanguageKey.PRIZE_KEYS ? "{0} keys" : "x"));
        Strings.Load("test");
        Assert.Equal("{0 coins", Strings.Format(LanguageKey.PRIZE_COINS, 5));
        Assert.Equal("7 keys", Strings.Format(LanguageKey.PRIZE_KEYS, 7));
    }

    [Fact]
    public void An_out_of_range_key_gives_an_empty_text()
    {
        Strings.Language = "english";
        // A missing key is shown by its name, but this value has no name to show, so the result is
        // empty.
        Assert.Equal("", Strings.Get((LanguageKey)99999));
    }
}
