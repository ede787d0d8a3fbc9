/*
 * Covers how GameSettings.Load settles on a value from four sources and what it does with a
 * settings file it cannot use. Each test writes its file into a temporary folder and passes in its
 * own lookups for the environment and, where needed, the command line, so the machine's real
 * settings do not affect the result. A damaged file is dropped as a whole with one logged line,
 * which is also kept in fileProblem.
 */
using System.Reflection;
using Quietbrook.Game.Core;
using Quietbrook.Game.Tests.Persistence;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Game.Tests.Core;

public class GameSettingsTests
{
    [Fact]
    public void All_names_every_declared_setting_in_declaration_order()
    {
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows the declarations. A setting that is declared but left out of All, or listed in
        // another place, fails here.
        var declared = typeof(GameSettings)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Setting))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (Setting)f.GetValue(null)!);
        Assert.Equal(declared, GameSettings.All);
    }

    /// <summary>
    /// An empty value counts as not given, so the search goes on to the next source: with "" on the
    /// command line and "env" in the environment the result is "env".
    /// </summary>
    [Theory]
    [InlineData("cli", "env", "file", "cli")]
    [InlineData(null, "env", "file", "env")]
    [InlineData("", "env", "file", "env")]
    [InlineData(null, null, "file", "file")]
    [InlineData(null, "", "file", "file")]
    [InlineData(null, null, null, "k7%Qm!p2Zx")]
    [InlineData(null, null, "", "k7%Qm!p2Zx")]
    public void The_command_line_beats_the_environment_which_beats_the_file_which_beats_the_default(
        string? cli, string? env, string? file, string expected)
    {
        using var dir = new TempDir();
        // Null means that no file exists at all, which is a different case from a file with an
        // empty value.
        if (file != null)
        {
            File.WriteAllText(Path.Combine(dir.path, GameSettings.FileName), $"{{\"savePassphrase\":\"{file}\",\"other\":1}}");
        }

        var settings = GameSettings.Load(
            dir.path,
            option => option == "--save-passphrase" ? cli : null,
            name => name == "QUIETBROOK_SAVE_PASSPHRASE" ? env : null);

        Assert.Equal(expected, settings.savePassphrase);
    }

    /// <summary>
    /// The cases are broken syntax, an array in place of an object, a repeated key, a repeat of a
    /// key the game does not use, and half a surrogate pair in a value and in a key.
    /// </summary>
    [Theory]
    [InlineData("{\"savePassphrase\": s3cret-in-a-broken-file")]
    [InlineData("[\"s3cret-in-a-broken-file\"]")]
    [InlineData("{\"savePassphrase\":\"s3cret-one\",\"savePassphrase\":\"s3cret-two\"}")]
    [InlineData("{\"savePassphrase\":\"s3cret-one\",\"other\":1,\"other\":2}")]
    [InlineData("{\"savePassphrase\":\"s3cret-one\",\"note\":\"\\ud800\"}")]
    [InlineData("{\"savePassphrase\":\"s3cret-one\",\"\\udfff\":1}")]
    public void A_damaged_settings_file_is_named_in_one_line_without_its_values(string text)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.path, GameSettings.FileName);
        File.WriteAllText(path, text);
        using var cap = Log.Capture();

        var settings = GameSettings.Load(dir.path, environment: _ => null);

        // The built-in value wins even where a readable passphrase stands before the damage, so
        // nothing is taken from a file that is only partly sound.
        Assert.Equal("k7%Qm!p2Zx", settings.savePassphrase);
        var line = Assert.Single(cap.Lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", line, StringComparison.Ordinal);
        Assert.EndsWith("the game goes on with the built-in settings and those given on the command line or in the environment.", line, StringComparison.Ordinal);
        Assert.Equal(line, settings.fileProblem);
    }

    /// <summary>
    /// Keys are compared with case, so "savepassphrase" is another, unknown key and not a repeat;
    /// the result stays "a".
    /// </summary>
    [Theory]
    [InlineData("{\"savePassphrase\":\"a\",\"savepassphrase\":\"b\"}", "a")]
    [InlineData("{\"savePassphrase\":\"a\",\"count\":3}", "a")]
    public void A_sound_settings_file_is_used_without_a_word(string text, string expected)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.path, GameSettings.FileName), text);
        using var cap = Log.Capture();

        var settings = GameSettings.Load(dir.path, environment: _ => null);

        Assert.Equal(expected, settings.savePassphrase);
        Assert.Null(settings.fileProblem);
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void A_repeated_key_is_named_in_the_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.path, GameSettings.FileName), "{\"savePassphrase\":\"a\",\"savePassphrase\":\"b\"}");

        var settings = GameSettings.Load(dir.path, environment: _ => null);

        // The key's name may appear in the message, while the values from the file may not.
        Assert.Contains("is not used: the key \"savePassphrase\" is given twice;", settings.fileProblem, StringComparison.Ordinal);
    }
}
