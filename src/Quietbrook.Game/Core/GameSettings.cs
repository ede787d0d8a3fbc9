using System.Text.Json;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Core;

/// <summary>
/// The game's settings. Each value comes from the command line, else the environment, else the
/// settings file in the data directory, else its built-in default. Values are never logged: the
/// save pass phrase is one of them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Name of the settings file in the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>The pass phrase the save file is enciphered with.</summary>
    public static readonly Setting SavePassphrase =
        new("savePassphrase", "QUIETBROOK_SAVE_PASSPHRASE", "--save-passphrase", "k7%Qm!p2Zx");

    /// <summary>Scheme and host of the offer wall's server; the postback path is appended. Empty: no server, every postback fails at once.</summary>
    public static readonly Setting OfferServerBaseUrl =
        new("offerServerBaseUrl", "QUIETBROOK_OFFER_SERVER", "--offer-server", "");

    /// <summary>How the house ad network answers loads: fill, nofill, error or random.</summary>
    public static readonly Setting AdsMode = new("ads", "QUIETBROOK_ADS", "--ads", "fill");

    /// <summary>The seed of the house ad network's draws (fills, errors, latencies, creatives).</summary>
    public static readonly Setting AdsSeed = new("adsSeed", "QUIETBROOK_ADS_SEED", "--ads-seed", "1");

    /// <summary>Seconds every ad load takes; empty draws 0.5 to 1.5 s per load.</summary>
    public static readonly Setting AdsLatency = new("adsLatency", "QUIETBROOK_ADS_LATENCY", "--ads-latency", "");

    /// <summary>A rewarded ad's order of reward and close: reward-first, close-first or early-close.</summary>
    public static readonly Setting AdsRewardOrder = new("adsRewardOrder", "QUIETBROOK_ADS_REWARD_ORDER", "--ads-reward-order", "reward-first");

    /// <summary>The companion application's package identifier.</summary>
    public static readonly Setting CompanionPackageId = new("companionPackageId", "QUIETBROOK_COMPANION_PACKAGE_ID", "--companion-package-id", "com.quietbrook.companion");

    /// <summary>A web page to open for the companion application instead of its store's page; empty: the store's page.</summary>
    public static readonly Setting CompanionPageUrl = new("companionPageUrl", "QUIETBROOK_COMPANION_PAGE", "--companion-page", "");

    /// <summary>Self-voicing at start, on or off; empty keeps the player's last choice (off at first).</summary>
    public static readonly Setting SelfVoicing = new("selfVoicing", "QUIETBROOK_SELF_VOICING", "--self-voicing", "");

    /// <summary>The program that speaks for self-voicing, with its arguments; empty finds the system's own.</summary>
    public static readonly Setting SpeechCommand = new("speechCommand", "QUIETBROOK_SPEECH_COMMAND", "--speech-command", "");

    /// <summary>On a first start, say once through the system's speech that V reads the game aloud: on or off.</summary>
    public static readonly Setting VoicingHint = new("voicingHint", "QUIETBROOK_VOICING_HINT", "--voicing-hint", "on");

    private static IReadOnlyList<Setting>? _all;

    /// <summary>
    /// Every setting this class declares, in declaration order: each is a known command-line option
    /// and shows in the usage text without further wiring. Named here rather than found by
    /// reflection, so a build compiled ahead of time needs no metadata of this class; a test holds
    /// the list to the declared fields.
    /// </summary>
    public static IReadOnlyList<Setting> All => _all ??=
        [SavePassphrase, OfferServerBaseUrl, AdsMode, AdsSeed, AdsLatency, AdsRewardOrder, CompanionPackageId, CompanionPageUrl, SelfVoicing, SpeechCommand, VoicingHint];

    private readonly Func<string, string?> _commandLine;
    private readonly Func<string, string?> _environment;
    private readonly IReadOnlyDictionary<string, string> _file;

    /// <summary>Settings over the three sources; a missing source gives nothing.</summary>
    public GameSettings(
        Func<string, string?>? commandLine = null,
        Func<string, string?>? environment = null,
        IReadOnlyDictionary<string, string>? file = null)
    {
        _commandLine = commandLine ?? (_ => null);
        _environment = environment ?? (_ => null);
        _file = file ?? new Dictionary<string, string>();
    }

    /// <summary>Built-in values only.</summary>
    public static GameSettings Defaults { get; } = new();

    /// <summary>The settings registered with the current runtime, or the built-in values.</summary>
    public static GameSettings Current => Runtime.Current?.GetService<GameSettings>() ?? Defaults;

    /// <summary>The save file's pass phrase.</summary>
    public string savePassphrase => Get(SavePassphrase);

    /// <summary>The offer server the postback goes to; empty when none is set.</summary>
    public string offerServerBaseUrl => Get(OfferServerBaseUrl);

    /// <summary>
    /// The one-line refusal of a setting's value, naming the three places it may come from. The
    /// value came from outside (a file, the environment, the command line): it is shown escaped
    /// and cut, so it can neither start a line of its own nor send escape sequences to the terminal.
    /// </summary>
    public static ArgumentException Refused(Setting setting, string wanted, string given) =>
        new($"option {setting.option} (or {setting.environmentVariable}, or \"{setting.key}\" in settings.json) needs {wanted}, not '{LogText.Escape(given, 100)}'");

    /// <summary>
    /// Settings for a run: the command line's options, the process environment (unless another is
    /// handed in) and the settings file in <paramref name="dataDir"/>, if there is one.
    /// </summary>
    public static GameSettings Load(string dataDir, Func<string, string?>? commandLine = null, Func<string, string?>? environment = null)
    {
        var file = ReadFile(Path.Combine(dataDir, FileName), out var problem);
        return new(commandLine, environment ?? Environment.GetEnvironmentVariable, file) { fileProblem = problem };
    }

    /// <summary>The value of a setting; an empty value counts as not given.</summary>
    public string Get(Setting setting)
    {
        var v = _commandLine(setting.option);
        if (string.IsNullOrEmpty(v))
        {
            v = _environment(setting.environmentVariable);
        }
        if (string.IsNullOrEmpty(v) && _file.TryGetValue(setting.key, out var f))
        {
            v = f;
        }
        return string.IsNullOrEmpty(v) ? setting.defaultValue : v;
    }

    /// <summary>
    /// Why the settings file was left out, in one line that names it, or null when it was read or is
    /// absent. The game then runs on the other sources and the built-in values.
    /// </summary>
    public string? fileProblem { get; private init; }

    /// <summary>The string values of a settings file: a JSON object; a missing file gives none.</summary>
    public static IReadOnlyDictionary<string, string> ReadFile(string path) => ReadFile(path, out _);

    /// <summary>
    /// The string values of a settings file, and why it was left out when it could not be used (it
    /// is also logged): not a regular file, not readable, not a JSON object, text that is not valid
    /// Unicode, or a key given twice.
    /// </summary>
    public static IReadOnlyDictionary<string, string> ReadFile(string path, out string? problem)
    {
        problem = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return values;
        }
        string reason;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException();
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string? repeated = null;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    repeated ??= property.Name;
                }
                else if (property.Value.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = property.Value.GetString()!;
                }
            }
            if (repeated == null)
            {
                return values;
            }
            // Which of the two was meant cannot be told; a key name is no secret, its values may be.
            reason = $"the key \"{LogText.Escape(repeated, 100)}\" is given twice";
        }
        catch (JsonException)
        {
            // The parser's message may quote the file's text, and the file holds secrets: name the file only.
            reason = "it is not a JSON object of settings";
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate (\ud800 with no partner) in a key or a value: no text the game can use.
            reason = "it holds text that is not valid Unicode";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read ({e.Message.TrimEnd('.')})";
        }
        values.Clear();
        problem = $"Settings file {path} is not used: {reason}; the game goes on with the built-in settings and those given on the command line or in the environment.";
        Log.Error(problem);
        return values;
    }
}
