/*
 * Checks that Preferences keeps ints and strings in a JSON file and that a new instance on the
 * same path reads them back, as after a restart. Tests either set values through one instance or
 * put raw text in the file, then open another instance and query it. Damaged content is logged
 * once and treated as empty, while a missing file or an unsupported kind of value passes without a
 * log line. With no StorageWriter given, a change is on the disk by the time the setter returns,
 * so no save or flush is called.
 */
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDir _dir = new();

    private string PrefsFile => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("IsPlayMusic", 0);
        prefs.SetInt("npa", -1);
        prefs.SetInt("big", int.MaxValue);
        prefs.SetString("name", "Ann \"the\" counsellor ✓");
        prefs.SetString("digits", "5");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        var again = new Preferences(PrefsFile);

        // The default differs from the stored 0, so a lost value would show up as 1.
        Assert.Equal(0, again.GetInt("IsPlayMusic", 1));
        Assert.Equal(-1, again.GetInt("npa"));
        Assert.Equal(int.MaxValue, again.GetInt("big"));
        Assert.Equal("Ann \"the\" counsellor ✓", again.GetString("name"));
        Assert.Equal("5", again.GetString("digits"));
        // The string "5" is not converted to a number: asked for as an int, the key gives the
        // default 7.
        Assert.Equal(7, again.GetInt("digits", 7));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(1, again.GetInt("missing", 1));
        Assert.Equal("none", again.GetString("missing", "none"));
    }

    [Fact]
    public void A_key_holds_the_kind_it_was_last_set_to()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("k", 3);
        prefs.SetString("k", "three");

        var again = new Preferences(PrefsFile);

        Assert.Equal("three", again.GetString("k"));
        // Setting the string replaced the int 3 under the same key, so GetInt falls back to its
        // default of 0.
        Assert.Equal(0, again.GetInt("k"));
    }

    /// <summary>
    /// Broken syntax is only part of the table. Some rows are valid JSON but no object, one has
    /// zero characters and text after a complete object, and two escape half of a surrogate pair,
    /// in a value and in a key. Where npa could have been read, it is dropped with the rest of the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\"a string\"")]
    [InlineData("{\"npa\": 1}\u0000\u0000garbage")]
    [InlineData("{\"npa\": 1, \"note\": \"\\ud800\"}")]
    [InlineData("{\"npa\": 1, \"\\ud800\": 2}")]
    public void A_damaged_file_gives_empty_preferences_and_one_log_line(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var cap = Log.Capture();

        var prefs = new Preferences(PrefsFile);

        Assert.False(prefs.HasKey("npa"));
        Assert.Single(cap.Lines);
        Assert.Contains("prefs.json", cap.Lines[0], StringComparison.Ordinal);

        // The next change replaces the damaged file with a sound one.
        prefs.SetInt("npa", 1);
        Assert.Equal(1, new Preferences(PrefsFile).GetInt("npa"));
    }

    [Fact]
    public void Unknown_kinds_of_value_are_skipped_and_the_rest_kept()
    {
        // The fraction, the list and the null are neither int nor string, so they are left out one
        // by one without rejecting the file.
        File.WriteAllText(PrefsFile, "{\"IsPlaySnd\": 1, \"ratio\": 1.5, \"list\": [1], \"nothing\": null, \"name\": \"x\"}");
        using var cap = Log.Capture();

        var prefs = new Preferences(PrefsFile);

        Assert.Equal(1, prefs.GetInt("IsPlaySnd"));
        Assert.Equal("x", prefs.GetString("name"));
        Assert.False(prefs.HasKey("ratio"));
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void A_repeated_key_takes_its_last_value()
    {
        // npa appears twice, and the later -1 wins over 1 without counting as damage.
        File.WriteAllText(PrefsFile, "{\"npa\": 1, \"IsPlaySnd\": 0, \"npa\": -1}");
        using var cap = Log.Capture();

        var prefs = new Preferences(PrefsFile);

        Assert.Equal(-1, prefs.GetInt("npa"));
        Assert.Equal(0, prefs.GetInt("IsPlaySnd", 1));
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void Writes_leave_no_temporary_files_behind()
    {
        var prefs = new Preferences(PrefsFile);
        for (var i = 0; i < 20; i++)
        {
            prefs.SetInt("count", i);
        }

        // Twenty changes wrote the file repeatedly, yet it must be the only one left in the
        // folder.
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir.path).Select(Path.GetFileName));
        Assert.Equal(19, new Preferences(PrefsFile).GetInt("count"));
    }

    [Fact]
    public void A_missing_file_or_folder_is_a_first_run_not_an_error()
    {
        using var cap = Log.Capture();
        // Neither folder in this path exists yet, so the first write has to create both.
        var path = _dir.File("not/yet/prefs.json");

        var prefs = new Preferences(path);
        prefs.SetInt("IsPlayMusic", 1);

        Assert.Empty(cap.Lines);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void In_memory_preferences_write_nothing()
    {
        var prefs = new Preferences();
        prefs.SetInt("a", 1);

        // A null Path marks preferences that live only in memory.
        Assert.Null(prefs.Path);
        Assert.Equal(1, prefs.GetInt("a"));
    }
}
