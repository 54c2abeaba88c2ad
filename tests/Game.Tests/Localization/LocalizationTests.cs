/*
 * Checks how translation tables are chosen, parsed and looked up, using small tables built in
 * memory, the shipped folder and damaged copies of it. Keys and each language's texts are separate
 * CSV tables joined row by row, so several cases ask what happens when the rows do not line up. A
 * key left without a translation is shown as itself. DeviceLanguage.OverrideLocale is static, so
 * the test that sets it also clears it.
 */
using Engine;
using TestSupport;

namespace Game.Tests.Localization;

public class LocalizationTests : EngineTest
{
    /// <summary>
    /// Builds the tables without touching the disk; each asset's name is the language code that the
    /// lookup matches, and the order of the files is kept.
    /// </summary>
    private static LocalizationData Tables(string keys, params (string name, string text)[] files) => new()
    {
        keys = new TextAsset("keys", keys),
        csvFiles = files.Select(f => new TextAsset(f.name, f.text)).ToList(),
    };

    [Theory]
    [InlineData("fr-CA", "fr-CA")]
    [InlineData("fr-FR", "fr-FR")]
    [InlineData("fr-BE", "fr-CA")] // no exact file: the last file of the language
    [InlineData("fr", "fr-CA")]
    [InlineData("de-DE", null)]
    public void The_best_file_is_the_exact_code_else_the_last_of_the_language(string device, string? expected)
    {
        // Each file's text is its own name, so the text that comes back tells which file was
        // picked. fr-CA stands after fr-FR, which is why fr-BE and plain fr get fr-CA.
        var data = Tables("", ("en-US", "en-US"), ("fr-FR", "fr-FR"), ("fr-CA", "fr-CA"), ("es-ES", "es-ES"));
        string text = data.readBestCSV(device, out bool success);
        Assert.Equal(expected is not null, success);
        // With no file for the language, as for de-DE here, the result is an empty text and
        // success is false.
        Assert.Equal(expected ?? "", text);
    }

    [Fact]
    public void Rows_pair_up_by_line_and_an_unknown_key_stands_for_itself()
    {
        var data = Tables("0,PLAY\n1,NEXT\n", ("fr-FR", "0,JOUER\n1,SUIVANT\n"));
        var dict = data.loadDictionary("fr-FR", out bool ok);
        Assert.True(ok);
        Assert.Equal(new Dictionary<string, string> { ["PLAY"] = "JOUER", ["NEXT"] = "SUIVANT" }, dict);
        Assert.Empty(Logs.Errors); // a final line feed is no row
    }

    [Theory]
    [InlineData("2,\"Hello, world\"", "Hello, world")]
    [InlineData("2,\"She said \"\"hi\"\"\"", "She said \"hi\"")]
    [InlineData("2,Hallo\r", "Hallo")]
    [InlineData("2,", "")]
    public void Quoted_fields_keep_their_commas_and_quotes(string row, string expected)
    {
        // Only the second column comes back: the row number is dropped, a doubled quote becomes
        // one, and the carriage return of a Windows line ending is cut off.
        Assert.Equal(new[] { expected }, LocalizationData.loadCSV(row));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_bad_row_is_reported_with_its_line_and_only_its_key_stays_untranslated()
    {
        var data = Tables("0,PLAY\n1,HELLO\n2,NEXT", ("de-DE", "0,SPIELEN\n1,Hallo, Welt\n2,WEITER"));
        var dict = data.loadDictionary("de-DE", out bool ok);
        Assert.True(ok);
        Assert.Equal("SPIELEN", dict["PLAY"]);
        Assert.Equal("WEITER", dict["NEXT"]); // the rows after the bad one still pair by line
        Assert.False(dict.ContainsKey("HELLO"));
        var error = Assert.Single(Logs.Errors);
        Assert.Contains("each row must contain 2 values", error);
        Assert.Contains("line 2", error);
    }

    [Fact]
    public void Files_of_different_lengths_pair_up_to_the_shorter_with_a_warning()
    {
        // Key C has no row to pair with, so it is left out; this is a warning, and loading still
        // gives the other two.
        var data = Tables("0,A\n1,B\n2,C", ("es-ES", "0,a\n1,b"));
        var dict = data.loadDictionary("es-ES", out _);
        Assert.Equal(2, dict.Count);
        Assert.Contains(Logs.Warnings, w => w.Contains("key count does not match value count, fileName: es-ES", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "Drück das Gelee in Form", "de-DE")]
    [InlineData("es_MX.UTF-8", "Presiona la gelatina para darle forma", "es-MX")]
    [InlineData("en_GB.UTF-8", "Press the jelly into shape", "en-GB")]
    [InlineData("fr_FR.UTF-8", "Press the jelly into shape", "fr-FR")] // no French: the keys, which are English
    [InlineData("C", "Press the jelly into shape", "en-")]
    public void The_shipped_tables_follow_the_desktop_locale(string locale, string expected, string code)
    {
        // The override has to be in place before init, which settles the country code. The
        // encoding suffix is dropped and the underscore becomes a hyphen; "C" names no country, so
        // its code ends at the hyphen.
        DeviceLanguage.OverrideLocale = locale;
        try
        {
            global::Localization.init(null, LocalizationData.loadFolder());
            Assert.Equal(code, global::Localization.countryCode);
            Assert.Equal(expected, global::Localization.localized("Press the jelly into shape"));
            Assert.Equal("SHOP", global::Localization.localized("SHOP"));
            Assert.Empty(Logs.Errors);
        }
        finally
        {
            // Cleared even when an assertion fails, or the static locale would leak into later
            // tests.
            DeviceLanguage.OverrideLocale = null;
        }
    }

    [Fact]
    public void The_shipped_tables_translate_every_key()
    {
        var data = LocalizationData.loadFolder();
        var keys = LocalizationData.loadCSV(data.keys!.text);
        foreach (var code in new[] { "en-US", "de-DE", "es-ES" })
        {
            var dict = data.loadDictionary(code, out bool ok);
            Assert.True(ok, code);
            // Equal counts show that no key was dropped and that none is listed twice, since a
            // dictionary holds a repeated key only once.
            Assert.Equal(keys.Count, dict.Count);
            Assert.All(dict.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        }
        Assert.Empty(Logs.Errors);
        Assert.Empty(Logs.Warnings);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below; an unmatched one would leave
    /// the file whole, and the check for a missing key would fail.
    /// </summary>
    public static TheoryData<string> Damages => new() { "quoted line break", "open quote", "line lost", "line added" };

    /// <summary>
    /// A damaged shipped translation names its file, and never shows a text where another belongs: a row
    /// that is not on its key's line leaves that key in English instead of taking its neighbour's words.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_translation_file_is_named_and_never_shows_shifted_words(string damage)
    {
        string folder = Path.Combine(Path.GetTempPath(), "jelly-l10n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string shipped = Assets.PathOf("localization");
            File.Copy(Path.Combine(shipped, "keys.csv"), Path.Combine(folder, "keys.csv"));
            var lines = File.ReadAllLines(Path.Combine(shipped, "de-DE.csv")).ToList();
            // The undamaged table, read first, is the measure for every text the damaged one still
            // gives.
            var good = LocalizationData.loadFolder(shipped).loadDictionary("de-DE", out _);
            switch (damage)
            {
                // One row now spans two lines, so each later row sits one line lower than its key.
                case "quoted line break": lines[3] = "3,\"Tipp auf"; lines.Insert(4, "das Gelee!\""); break;
                case "open quote": lines[3] = "3,\"Tipp auf das Gelee!"; break;
                case "line lost": lines.RemoveAt(3); break;
                case "line added": lines.Insert(3, "99,Extra"); break;
            }
            File.WriteAllLines(Path.Combine(folder, "de-DE.csv"), lines);
            // Capturing starts after the good load, so only messages from the damaged file are
            // collected.
            using var logs = Log.Capture();
            var dict = LocalizationData.loadFolder(folder).loadDictionary("de-DE", out bool ok);
            Assert.True(ok);
            // Walks only the keys that were loaded: a missing one is allowed here, a wrong text is
            // not. The next check makes sure the damage did cost a key.
            Assert.All(dict, pair => Assert.Equal(good[pair.Key], pair.Value));
            Assert.False(dict.ContainsKey(damage == "line added" ? "Next" : "Tap the jelly!"));
            Assert.Equal("Drück das Gelee in Form", dict["Press the jelly into shape"]); // the rows above the damage keep their words
            Assert.NotEmpty(logs.Errors);
            // This would pass on an empty list, hence the check before it that something was
            // logged.
            Assert.All(logs.Errors, e => Assert.Contains("de-DE.csv", e));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_locale_is_asked_through_the_bridge_by_method_name()
    {
        Engine.Platform.AndroidBridge.LocaleOverride = "pt_BR.UTF-8";
        Assert.Equal("pt-BR", LocalizationInterface.nativeLanguageCountryCode());
        // The whole sequence is compared, so the default locale must be fetched anew before each
        // of the two getters, language first.
        Assert.Equal(
            new[] { "java.util.Locale.getDefault()", "java.util.Locale.getLanguage()", "java.util.Locale.getDefault()", "java.util.Locale.getCountry()" },
            Engine.Platform.AndroidBridge.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void A_missing_table_folder_logs_once_and_keys_are_shown()
    {
        // The unique name makes sure the folder does not exist. Loading still returns an object
        // that init accepts, so lookups fall back to the keys.
        var data = LocalizationData.loadFolder(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")));
        Assert.Single(Logs.Errors);
        global::Localization.init(null, data);
        Assert.Equal("Next", global::Localization.localized("Next"));
    }
}
