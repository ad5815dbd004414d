/*
 * Turns a JSON file of build settings into an immutable record and keeps one such record per
 * engine. For looks the engine up in a weak table and calls Load on the first miss; Use puts a
 * ready record there, so For then returns it without opening the file. Load parses the text and
 * hands the root object to a ConfigReader, which walks the fields and, for each readable one,
 * carries on with a copy of the record that has that property replaced. The two nested sections
 * are built the same way, into records of their own.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Rollway.Engine;
using Rollway.Engine.Diagnostics;

namespace Nimbo;

/// <summary>
/// The build's settings: its channel, version, build type and date, the ids of the ByteDance and Douyin platforms,
/// the desktop channel's ad simulation and the minor-protection gate's hosts. Read once per run from <see cref="FileName"/> in the content folder;
/// a missing file or field keeps its default, and a field that cannot be read is reported by file and name and
/// keeps its default too.
/// </summary>
public sealed record AppConfigAsset
{
    public const string FileName = "AppConfig.json";

    /// <summary>
    /// Keyed weakly by the engine, so an entry doesn't keep its engine alive, and a second engine
    /// in the same process gets settings of its own.
    /// </summary>
    private static readonly ConditionalWeakTable<GameEngine, AppConfigAsset> Loaded = new();

    public AppChannel CHANNEL { get; init; } = AppChannel.Vuq;

    public string VERSION { get; init; } = "1.0.0";

    public BuildType BUILD_TYPE { get; init; } = BuildType.Release;

    /// <summary>
    /// Held as text, so the file must quote it: an unquoted 230830 is a JSON number, which Text
    /// refuses, and the default stays.
    /// </summary>
    public string BUILD_DATE_TIME { get; init; } = "230830";

    public string BYTEDANCE_REWARDED_AD_ID { get; init; } = string.Empty;

    public string BYTEDANCE_INTERSTITIAL_AD_ID { get; init; } = string.Empty;

    public string BYTEDANCE_BANNER_AD_ID { get; init; } = string.Empty;

    public int BYTEDANCE_CHANNEL_ID { get; init; } = -1;

    public int DOUYIN_CHANNEL_ID { get; init; } = -1;

    public bool DATA_ANALYTICS { get; init; } = true;

    public string DATA_ANALYTICS_APP_ID { get; init; } = string.Empty;

    public string DATA_ANALYTICS_CHANNEL { get; init; } = string.Empty;

    public DesktopAdSettings DESKTOP_ADS { get; init; } = new();

    public MinorProtectionSettings MINOR_PROTECTION { get; init; } = new();

    /// <summary>The settings of this engine's run: those given to <see cref="Use"/>, or else the file's, read on first use.</summary>
    public static AppConfigAsset For(GameEngine engine)
        => Loaded.GetValue(engine, static e => Load(Path.Combine(e.Assets.RootFolder, FileName), e.Log));

    /// <summary>Sets this engine's settings before the platform facade is first used (the command line's --ads, tests).</summary>
    public static void Use(GameEngine engine, AppConfigAsset config) => Loaded.AddOrUpdate(engine, config);

    /// <summary>Reads a settings file; what cannot be read is logged as an error naming the file and the field.</summary>
    public static AppConfigAsset Load(string path, Logger log)
    {
        // A missing file is only a warning, since the defaults form a complete configuration; a
        // file that is there but can't be used is logged as an error.
        if (!File.Exists(path))
        {
            log.Warning($"{path}: no build settings file; the defaults apply (channel {(int)AppChannel.Vuq}).");
            return new AppConfigAsset();
        }

        try
        {
            // The parser's default options apply, so a comment or a trailing comma in the file is
            // a syntax error and ends in the catch below.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{path}: the build settings must be a JSON object; the defaults apply.");
                return new AppConfigAsset();
            }

            // Read must finish before the document is disposed at the end of this block. The
            // record outlives it because it holds only strings, numbers and records, no
            // JsonElement.
            return new ConfigReader(path, log).Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Here the whole file is given up: one syntax error loses even the fields written
            // correctly before it, whereas a field of the wrong type costs only itself. Other
            // exception types pass to the caller.
            log.Error($"{path}: the build settings cannot be read ({e.Message}); the defaults apply.");
            return new AppConfigAsset();
        }
    }

    private sealed class ConfigReader(string path, Logger log)
    {
        /// <summary>
        /// Starts from the defaults and replaces one property at a time, so the order of fields
        /// doesn't matter unless a name is repeated; then the last readable value wins.
        /// </summary>
        public AppConfigAsset Read(JsonElement root)
        {
            var c = new AppConfigAsset();
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                // Names match by exact case, so "channel" lands in the unknown arm. When a reader
                // method returns false it has already logged the reason, and the arm passes c on
                // unchanged.
                c = p.Name switch
                {
                    "CHANNEL" => Int(p, out var n) ? c with { CHANNEL = (AppChannel)n } : c,
                    "VERSION" => Text(p, out var s) ? c with { VERSION = s } : c,
                    "BUILD_TYPE" => BuildTypeOf(p, out var b) ? c with { BUILD_TYPE = b } : c,
                    "BUILD_DATE_TIME" => Text(p, out var s) ? c with { BUILD_DATE_TIME = s } : c,
                    "BYTEDANCE_REWARDED_AD_ID" => Text(p, out var s) ? c with { BYTEDANCE_REWARDED_AD_ID = s } : c,
                    "BYTEDANCE_INTERSTITIAL_AD_ID" => Text(p, out var s) ? c with { BYTEDANCE_INTERSTITIAL_AD_ID = s } : c,
                    "BYTEDANCE_BANNER_AD_ID" => Text(p, out var s) ? c with { BYTEDANCE_BANNER_AD_ID = s } : c,
                    "BYTEDANCE_CHANNEL_ID" => Int(p, out var n) ? c with { BYTEDANCE_CHANNEL_ID = n } : c,
                    "DOUYIN_CHANNEL_ID" => Int(p, out var n) ? c with { DOUYIN_CHANNEL_ID = n } : c,
                    "DATA_ANALYTICS" => Bool(p, out var f) ? c with { DATA_ANALYTICS = f } : c,
                    "DATA_ANALYTICS_APP_ID" => Text(p, out var s) ? c with { DATA_ANALYTICS_APP_ID = s } : c,
                    "DATA_ANALYTICS_CHANNEL" => Text(p, out var s) ? c with { DATA_ANALYTICS_CHANNEL = s } : c,
                    "DESKTOP_ADS" => c with { DESKTOP_ADS = DesktopAds(p) },
                    "MINOR_PROTECTION" => c with { MINOR_PROTECTION = MinorProtection(p) },
                    _ => Unknown(p.Name, c),
                };
            }

            return c;
        }

        /// <summary>
        /// Begins from fresh defaults, not from what c holds, so a repeated section replaces the
        /// earlier one whole instead of merging with it.
        /// </summary>
        private DesktopAdSettings DesktopAds(JsonProperty section)
        {
            var d = new DesktopAdSettings();
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Bad(section.Name, "an object of the simulation's settings");
                return d;
            }

            foreach (var p in section.Value.EnumerateObject())
            {
                // The dotted name, such as DESKTOP_ADS.SEED, goes into the log so that a nested
                // field can be told from one at the top level.
                var field = section.Name + "." + p.Name;
                // The range is tested on the double before the cast to float. LOAD_SECONDS is the
                // one duration for which zero is allowed.
                d = p.Name switch
                {
                    "INTERSTITIAL_FILL" => Number(p, field, DesktopAdSettings.IsRate, "a rate from 0 to 1", out var r) ? d with { InterstitialFill = r } : d,
                    "REWARDED_FILL" => Number(p, field, DesktopAdSettings.IsRate, "a rate from 0 to 1", out var r) ? d with { RewardedFill = r } : d,
                    "FAIL_TO_DISPLAY" => Number(p, field, DesktopAdSettings.IsRate, "a rate from 0 to 1", out var r) ? d with { FailToDisplay = r } : d,
                    "SEED" => Int(p, out var n, field) ? d with { Seed = n } : d,
                    "INTERSTITIAL_CLOSE_SECONDS" => Number(p, field, x => DesktopAdSettings.IsSeconds(x), "seconds above 0 up to 600", out var s) ? d with { InterstitialCloseSeconds = (float)s } : d,
                    "REWARDED_SECONDS" => Number(p, field, x => DesktopAdSettings.IsSeconds(x), "seconds above 0 up to 600", out var s) ? d with { RewardedSeconds = (float)s } : d,
                    "LOAD_SECONDS" => Number(p, field, x => DesktopAdSettings.IsSeconds(x, allowZero: true), "seconds from 0 up to 600", out var s) ? d with { LoadSeconds = (float)s } : d,
                    _ => Unknown(field, d),
                };
            }

            return d;
        }

        /// <summary>
        /// Follows the same scheme as DesktopAds: a section that isn't an object gives plain
        /// defaults, and one bad field leaves its neighbours as read.
        /// </summary>
        private MinorProtectionSettings MinorProtection(JsonProperty section)
        {
            var m = new MinorProtectionSettings();
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Bad(section.Name, "an object of the minor-protection settings");
                return m;
            }

            foreach (var p in section.Value.EnumerateObject())
            {
                var field = section.Name + "." + p.Name;
                m = p.Name switch
                {
                    "ENABLED" => Bool(p, out var f, field) ? m with { Enabled = f } : m,
                    "STATUS_HOST" => Text(p, out var s, field) ? m with { StatusHost = s } : m,
                    "DATE_HOST" => Text(p, out var s, field) ? m with { DateHost = s } : m,
                    "VERIFY_HOST" => Text(p, out var s, field) ? m with { VerifyHost = s } : m,
                    "APP_CODE" => Text(p, out var s, field) ? m with { AppCode = s } : m,
                    _ => Unknown(field, m),
                };
            }

            return m;
        }

        /// <summary>
        /// Generic so that it can stand as the last arm of each of the three switches, whose
        /// records differ in type; it logs and hands the record back untouched.
        /// </summary>
        private T Unknown<T>(string field, T unchanged)
        {
            log.Warning($"{path}: unknown build setting '{field}' is ignored.");
            return unchanged;
        }

        private void Bad(string field, string wanted)
            => log.Error($"{path}: {field} must be {wanted}; its default applies.");

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on anything but a number, and Load
        /// doesn't catch that exception. A fraction such as 1.5 or a number beyond 32 bits, such as
        /// 3000000000, makes it return false and is reported.
        /// </summary>
        private bool Int(JsonProperty p, out int value, string? field = null)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out value))
            {
                return true;
            }

            Bad(field ?? p.Name, "a whole number");
            value = 0;
            return false;
        }

        /// <summary>
        /// JSON null has a kind of its own and is refused here, so GetString can't return null
        /// after the test. An empty text is accepted.
        /// </summary>
        private bool Text(JsonProperty p, out string value, string? field = null)
        {
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                value = p.Value.GetString()!;
                return true;
            }

            Bad(field ?? p.Name, "a text");
            value = string.Empty;
            return false;
        }

        /// <summary>
        /// Takes only the JSON literals: "true" in quotes or the number 1 is reported and the
        /// default stays.
        /// </summary>
        private bool Bool(JsonProperty p, out bool value, string? field = null)
        {
            value = p.Value.ValueKind == JsonValueKind.True;
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return true;
            }

            Bad(field ?? p.Name, "true or false");
            return false;
        }

        /// <summary>
        /// Accepts a name in exact case or a bare number, and either must be a defined member.
        /// </summary>
        private bool BuildTypeOf(JsonProperty p, out BuildType value)
        {
            var v = p.Value;
            // Enum.TryParse also takes digits in a text, so the int.TryParse test turns those
            // away: "4" in quotes is refused, while the bare number 4 passes through the branch
            // below.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: false, out value) && Enum.IsDefined(value)
                && !int.TryParse(v.GetString(), out _))
            {
                return true;
            }

            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined((BuildType)n))
            {
                value = (BuildType)n;
                return true;
            }

            Bad(p.Name, "one of Base, Alpha, Beta, RC, Release (or 0 to 4)");
            value = BuildType.Release;
            return false;
        }

        /// <summary>
        /// The valid test runs only once the value has parsed as a double; a wrong kind and a value
        /// out of range give the same message, built from the wanted text.
        /// </summary>
        private bool Number(JsonProperty p, string field, Func<double, bool> valid, string wanted, out double value)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out value) && valid(value))
            {
                return true;
            }

            Bad(field, wanted);
            value = 0;
            return false;
        }
    }
}
