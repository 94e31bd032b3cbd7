/*
 * Checks that ConfigSettings resolves a key from an override first, then an environment variable,
 * a settings file and the defaults, and converts the text it finds to int, float or bool.
 * Precedence covers the order of the sources, UserFile the reading of the file, and TypedValues
 * the conversions with their fallbacks. xUnit builds a new instance of the nested class for each
 * test case, so each case has its own log and its warning counts start from zero. Several tests
 * also check that warnings name the key, line or path without revealing the configured text.
 */
using Engine.Diagnostics;
using Engine.Settings;

namespace Engine.Tests;

public static class ConfigSettingsTests
{
    /// <summary>
    /// Writes neither to a file nor to standard error; tests read the entries back from the log
    /// object.
    /// </summary>
    private static EngineLog QuietLog() => new(filePath: null, writeToStandardError: false);

    public sealed class Precedence : IDisposable
    {
        private readonly TempFolder _folder = new();
        private readonly EngineLog _log = QuietLog();

        public void Dispose() => _folder.Dispose();

        /// <summary>
        /// Rows with a single source show that a key need not be in the defaults to be found
        /// elsewhere; the last row has no source at all and gives null.
        /// </summary>
        [Theory]
        [InlineData(true, false, false, false, "default")]
        [InlineData(true, true, false, false, "file")]
        [InlineData(false, true, false, false, "file")]
        [InlineData(true, true, true, false, "environment")]
        [InlineData(true, false, true, false, "environment")]
        [InlineData(false, false, true, false, "environment")]
        [InlineData(true, true, true, true, "override")]
        [InlineData(false, false, false, true, "override")]
        [InlineData(false, false, false, false, null)]
        public void The_highest_source_that_has_the_key_wins(bool inDefaults, bool inFile, bool inEnvironment, bool overridden, string? expected)
        {
            var defaults = new Dictionary<string, string>();
            if (inDefaults)
            {
                defaults["PrivacyLink"] = "default";
            }
            string file = _folder.File("settings.cfg");
            // The file exists in each row, so "not in the file" means a file without the key, not
            // an absent file.
            File.WriteAllText(file, inFile ? "PrivacyLink=file\n" : "# nothing here\n");
            var environment = new Dictionary<string, string>();
            if (inEnvironment)
            {
                environment["CITYMISSIONS_PRIVACYLINK"] = "environment";
            }

            var config = new ConfigSettings(defaults, file, environment, _log);
            if (overridden)
            {
                // Overrides are added after construction, so lookups must consult them when
                // GetString is called.
                config.Set("PrivacyLink", "override");
            }

            Assert.Equal(expected, config.GetString("PrivacyLink"));
            // The fallback is used only when no source has the key; a value that was found is
            // returned unchanged.
            Assert.Equal(expected ?? "fallback", config.GetString("PrivacyLink", "fallback"));
        }

        /// <summary>
        /// A letter outside ASCII such as ü also becomes an underscore instead of being
        /// upper-cased. The mapping is not reversible: "a.b" and "a-b" both end in A_B and so share
        /// one variable.
        /// </summary>
        [Theory]
        [InlineData("PrivacyLink", "CITYMISSIONS_PRIVACYLINK")]
        [InlineData("ads.unit-id", "CITYMISSIONS_ADS_UNIT_ID")]
        [InlineData("Rate Link 2", "CITYMISSIONS_RATE_LINK_2")]
        [InlineData("lünk", "CITYMISSIONS_L_NK")]
        public void Environment_names_are_the_key_upper_cased_with_other_characters_as_underscores(string key, string name)
        {
            Assert.Equal(name, ConfigSettings.EnvironmentName(key));

            // A null path leaves out the file, and the variables come from this dictionary, so the
            // process environment plays no part.
            var config = new ConfigSettings(new Dictionary<string, string>(), null, new Dictionary<string, string> { [name] = "from env" }, _log);

            Assert.Equal("from env", config.GetString(key));
        }

        [Fact]
        public void A_later_override_replaces_an_earlier_one()
        {
            var config = ConfigSettings.FromDefaults(new Dictionary<string, string> { ["MoreLink"] = "a" }, _log);

            config.Set("MoreLink", "b");
            config.Set("MoreLink", "c");

            Assert.Equal("c", config.GetString("MoreLink"));
        }

        [Fact]
        public void The_defaults_are_copied_not_watched()
        {
            var defaults = new Dictionary<string, string> { ["MoreLink"] = "a" };
            var config = ConfigSettings.FromDefaults(defaults, _log);

            // Changed after construction on purpose: settings that kept a reference to the
            // caller's dictionary would now return "changed".
            defaults["MoreLink"] = "changed";

            Assert.Equal("a", config.GetString("MoreLink"));
        }
    }

    public sealed class UserFile : IDisposable
    {
        private readonly TempFolder _folder = new();
        private readonly EngineLog _log = QuietLog();

        public void Dispose() => _folder.Dispose();

        private ConfigSettings Load(string text)
        {
            string file = _folder.File("settings.cfg");
            File.WriteAllText(file, text);
            // "Kept" appears only in the defaults, which lets tests see that a file leaves the
            // keys it does not mention alone.
            return new ConfigSettings(new Dictionary<string, string> { ["Kept"] = "default" }, file, null, _log);
        }

        [Fact]
        public void Reads_key_value_lines_and_skips_comments_and_blank_lines()
        {
            // The closing quotes set the indentation that is stripped, so the RateLink line really
            // begins with two spaces and tests trimming before the key.
            var config = Load("""
                # links for the front end
                PrivacyLink = https://example.com/privacy

                  RateLink=https://example.com/rate?a=1&b=2
                #MoreLink=https://example.com/commented-out
                Empty=
                """);

            Assert.Equal("https://example.com/privacy", config.GetString("PrivacyLink"));
            // Only the first equals sign separates key from value; the later ones belong to the
            // address.
            Assert.Equal("https://example.com/rate?a=1&b=2", config.GetString("RateLink"));
            Assert.Null(config.GetString("MoreLink"));
            // A key with nothing after the equals sign is present with an empty value, which
            // differs from the null of an absent key.
            Assert.Equal("", config.GetString("Empty"));
            Assert.Equal("default", config.GetString("Kept"));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }

        [Fact]
        public void Malformed_lines_are_skipped_with_a_warning_naming_the_line_but_not_its_text()
        {
            // Lines count from 1, so the bad ones are 2 and 3. Reading goes on after them, which
            // "Also" proves, and the marker s3cret would show up in the log if a warning quoted
            // the line.
            var config = Load("""
                Good=1
                this line has no equals sign s3cret
                =value-without-key-s3cret
                Also=2
                """);

            Assert.Equal("1", config.GetString("Good"));
            Assert.Equal("2", config.GetString("Also"));
            Assert.Equal(2, _log.CountAtLeast(LogLevel.Warning));
            Assert.True(_log.Contains("line 2"));
            Assert.True(_log.Contains("line 3"));
            Assert.False(_log.Contains("s3cret"));
        }

        [Fact]
        public void A_missing_file_leaves_the_defaults_without_a_warning()
        {
            // The user file is optional, so its absence is normal and stays quiet, unlike a path
            // that exists but cannot be read.
            var config = new ConfigSettings(new Dictionary<string, string> { ["Kept"] = "default" }, _folder.File("absent.cfg"), null, _log);

            Assert.Equal("default", config.GetString("Kept"));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }

        [Fact]
        public void An_unreadable_file_leaves_the_defaults_with_a_warning()
        {
            // A folder where the file should be cannot be read as one.
            string path = _folder.File("settings.cfg");
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "x"), "");

            var config = new ConfigSettings(new Dictionary<string, string> { ["Kept"] = "default" }, path, null, _log);

            Assert.Equal("default", config.GetString("Kept"));
            Assert.Equal(1, _log.CountAtLeast(LogLevel.Warning));
            Assert.True(_log.Contains(path));
        }
    }

    public sealed class TypedValues
    {
        private readonly EngineLog _log = QuietLog();

        /// <summary>
        /// Puts the text in the defaults only; the typed getters work on whatever text the lookup
        /// returns, so one source is enough here.
        /// </summary>
        private ConfigSettings With(string value) =>
            ConfigSettings.FromDefaults(new Dictionary<string, string> { ["Tuning"] = value }, _log);

        /// <summary>
        /// Covers surrounding spaces, either sign and the largest int.
        /// </summary>
        [Theory]
        [InlineData("42", 42)]
        [InlineData(" -7 ", -7)]
        [InlineData("+3", 3)]
        [InlineData("2147483647", int.MaxValue)]
        public void Whole_numbers_parse(string text, int expected)
        {
            // The fallback -1 matches none of the expected values, so a failed parse cannot pass
            // unnoticed.
            Assert.Equal(expected, With(text).GetInt("Tuning", -1));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }

        /// <summary>
        /// The point is the decimal separator whatever the machine's culture, and exponents are
        /// accepted.
        /// </summary>
        [Theory]
        [InlineData("1.5", 1.5f)]
        [InlineData("-0.25", -0.25f)]
        [InlineData("1e3", 1000f)]
        [InlineData("7", 7f)]
        public void Numbers_parse_in_the_invariant_culture(string text, float expected)
        {
            Assert.Equal(expected, With(text).GetFloat("Tuning", -1f));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }

        [Theory]
        [InlineData("true", true)]
        [InlineData("False", false)]
        [InlineData("1", true)]
        [InlineData("0", false)]
        [InlineData("yes", true)]
        [InlineData("off", false)]
        public void Switches_parse(string text, bool expected)
        {
            // The fallback is the opposite of the expected value, so only a successful parse gives
            // the right answer.
            Assert.Equal(expected, With(text).GetBool("Tuning", !expected));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }

        /// <summary>
        /// "1,5" must not be read as 15 through a thousands separator, 99999999999 does not fit an
        /// int, and NaN and Infinity are refused although .NET can parse them as floats. An empty
        /// value counts as malformed, not as unset.
        /// </summary>
        [Theory]
        [InlineData("int", "1,5")]
        [InlineData("int", "1.5")]
        [InlineData("int", "ten")]
        [InlineData("int", "99999999999")]
        [InlineData("int", "")]
        [InlineData("float", "1,5")]
        [InlineData("float", "NaN")]
        [InlineData("float", "Infinity")]
        [InlineData("float", "fast")]
        [InlineData("bool", "maybe")]
        [InlineData("bool", "")]
        public void Malformed_values_give_the_fallback_and_one_warning_that_never_shows_the_value(string type, string text)
        {
            // The suffix makes the second key malformed in each row and gives the log check a
            // marker to search for.
            string secret = text + "-s3cret";
            var config = With(text);
            config.Set("Secret", secret);

            // Repeated reads must not warn again: three rounds over two bad keys still leave two
            // warnings.
            for (int i = 0; i < 3; i++)
            {
                switch (type)
                {
                    case "int":
                        Assert.Equal(-1, config.GetInt("Tuning", -1));
                        Assert.Equal(-1, config.GetInt("Secret", -1));
                        break;
                    case "float":
                        Assert.Equal(-1f, config.GetFloat("Tuning", -1f));
                        Assert.Equal(-1f, config.GetFloat("Secret", -1f));
                        break;
                    default:
                        Assert.True(config.GetBool("Tuning", true));
                        Assert.True(config.GetBool("Secret", true));
                        break;
                }
            }

            Assert.Equal(2, _log.CountAtLeast(LogLevel.Warning));
            Assert.True(_log.Contains("'Tuning'"));
            Assert.False(_log.Contains("s3cret"));
        }

        [Fact]
        public void A_new_bad_value_warns_again()
        {
            var config = With("bad");
            config.GetInt("Tuning", 0);

            // A different bad value under the same key has to be reported afresh, so having warned
            // once must not silence the key for good.
            config.Set("Tuning", "still bad");
            config.GetInt("Tuning", 0);

            Assert.Equal(2, _log.CountAtLeast(LogLevel.Warning));
        }

        [Fact]
        public void Unset_keys_give_the_fallback_without_a_warning()
        {
            var config = ConfigSettings.FromDefaults(new Dictionary<string, string>(), _log);

            // Nothing was configured, so there is no mistake to report; compare the empty text
            // above, which does warn.
            Assert.Equal(3, config.GetInt("Missing", 3));
            Assert.Equal(0.5f, config.GetFloat("Missing", 0.5f));
            Assert.True(config.GetBool("Missing", true));
            Assert.Equal(0, _log.CountAtLeast(LogLevel.Warning));
        }
    }
}
