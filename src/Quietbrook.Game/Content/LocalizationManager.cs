using System.Text.Json;
using Quietbrook.Game.Core;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Content;

/// <summary>
/// The translation module: the display texts of one language, looked up by key. Conversation keys are
/// the script's level, "_" and the line id ("3_12"), with "t" or "f" for the true or false reply.
/// </summary>
public sealed class LocalizationManager : Imodule
{
    public const string LOCAL_ENGLISH = "English";
    public const string LOCAL_RUSSIAN = "Russian";
    public const string LOCAL_GERMAN = "German";
    public const string LOCAL_FRANCE = "France";
    public const string LOCAL_NEDERLAND = "Nederland";
    public const string LOCAL_DEFAULT = LOCAL_ENGLISH;

    /// <summary>A language's table is the resource named this followed by the language name.</summary>
    public const string RESOURCE_PREFIX = "config/Localization/Local_";

    /// <summary>The key of the counsellor's opening message of every level.</summary>
    public const string START_MESSAGE = "start_message";

    private readonly TextResources? _resources;

    private Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>The language whose table is loaded; null before the first load.</summary>
    public string? currentLanguage;

    /// <summary>A module reading the running application's resources.</summary>
    public LocalizationManager()
    {
    }

    /// <summary>A module reading the given resources.</summary>
    public LocalizationManager(TextResources resources) => _resources = resources;

    /// <summary>Raised by <see cref="init"/> once the default table is loaded.</summary>
    public event Action? OnInit;

    private TextResources resources => _resources ?? ContentResources.Current();

    /// <summary>Loads the default language's table and raises <see cref="OnInit"/>; a missing or broken table throws and raises nothing.</summary>
    public void init()
    {
        setLocalization(LOCAL_DEFAULT);
        OnInit?.Invoke();
    }

    /// <summary>Replaces the table with the one of <paramref name="language"/>; throws when it is missing, empty or not a JSON object of strings.</summary>
    public void setLocalization(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        string? text;
        try
        {
            text = resources.LoadText(RESOURCE_PREFIX + language);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Localization Error!: the " + language + " table could not be read: " + e.Message.TrimEnd('.'), e);
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new InvalidDataException("Localization Error!: " + language + " does not have a .txt resource!");
        }
        Dictionary<string, string> table;
        try
        {
            table = parseTable(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Localization Error!: the " + language + " table is not a JSON object of strings: " + e.Message, e);
        }
        texts = table;
        currentLanguage = language;
    }

    /// <summary>The text of a key, or null (with a log line) when the table lacks it.</summary>
    public string? getText(string identifier)
    {
        if (identifier != null && texts.TryGetValue(identifier, out var text))
        {
            return text;
        }
        Log.Error("Localization Error!: " + identifier + " does not have an associated string!");
        return null;
    }

    /// <summary>The text of a key the table may do without (a level's introduction, a trainer's note), or null, without a log line.</summary>
    public string? findText(string identifier) =>
        identifier != null && texts.TryGetValue(identifier, out var text) && !string.IsNullOrWhiteSpace(text) ? text : null;

    /// <summary>The text of a key with every "{1}" replaced by <paramref name="replaceText"/>, or null when the table lacks it.</summary>
    public string? getText(string identifier, string replaceText)
    {
        var text = getText(identifier);
        return text?.Replace("{1}", replaceText ?? string.Empty, StringComparison.Ordinal);
    }

    /// <summary>Reads a translation table: one JSON object whose members are all strings. Keys match exactly.</summary>
    public static Dictionary<string, string> parseTable(string text)
    {
        var parsed = JsonSerializer.Deserialize(text, ContentJson.Table)
            ?? throw new JsonException("A translation table must be a JSON object, not null.");
        var table = new Dictionary<string, string>(parsed.Count, StringComparer.Ordinal);
        foreach (var (key, value) in parsed)
        {
            table[key] = value ?? throw new JsonException($"The text of \"{key}\" is null, not a string.");
        }
        return table;
    }
}
