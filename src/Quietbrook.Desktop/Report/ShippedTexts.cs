using System.Globalization;
using System.Text.Json;
using Quietbrook.Game.Content;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Desktop.Report;

/// <summary>The level scripts and English texts the game ships, for the lines the report names.</summary>
internal sealed class ShippedTexts
{
    private readonly TextResources _resources;
    private readonly Dictionary<string, string> _texts;
    private readonly Dictionary<int, RootLevel?> _levels = new();

    private ShippedTexts(TextResources resources, Dictionary<string, string> texts, string? fault)
    {
        _resources = resources;
        _texts = texts;
        Fault = fault;
    }

    /// <summary>Why the texts could not be read, or null.</summary>
    public string? Fault { get; }

    public static ShippedTexts Load(TextResources resources)
    {
        try
        {
            var text = resources.LoadText(LocalizationManager.RESOURCE_PREFIX + LocalizationManager.LOCAL_ENGLISH);
            return text == null
                ? new ShippedTexts(resources, new(), $"no English texts under {resources.Root}")
                : new ShippedTexts(resources, LocalizationManager.parseTable(text), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new ShippedTexts(resources, new(), e.Message);
        }
    }

    /// <summary>The text of a key, or null.</summary>
    public string? Text(string key) => _texts.GetValueOrDefault(key);

    /// <summary>The lines of a level whose wrong reply ends it, in script order; empty when the script is missing.</summary>
    public IReadOnlyList<(string key, string? line, string? wrongReply)> LosingLines(int level)
    {
        var script = Script(level);
        if (script == null)
        {
            return [];
        }
        return script.questions
            // The closing line is never answered, whatever its false reply says.
            .Where(q => q.falseAnswer == Question.FAILS_LEVEL && q.trueAnswer != Question.LAST_LINE)
            .Select(q =>
            {
                var key = string.Create(CultureInfo.InvariantCulture, $"{script.level}_{q.id}");
                return (key, Text(key), Text(key + "f"));
            })
            .ToList();
    }

    /// <summary>
    /// A line of a shipped level: the patient's words, the right and the wrong reply, and the skill
    /// the right reply is labelled with; nulls where the script or the texts have none.
    /// </summary>
    public (string? line, string? rightReply, string? wrongReply, string? skill) Line(int level, int line)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"{level}_{line}");
        var q = Script(level)?.questions.FirstOrDefault(x => x?.id == line);
        return (Text(key), Text(key + "t"), Text(key + "f"), q?.trueLabel);
    }

    private RootLevel? Script(int level)
    {
        if (!_levels.TryGetValue(level, out var script))
        {
            try
            {
                var text = _resources.LoadText(Config.LEVEL_RESOURCE_PREFIX + level.ToString(CultureInfo.InvariantCulture));
                script = text == null ? null : Config.parseLevel(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                script = null;
            }
            _levels[level] = script;
        }
        return script;
    }
}
