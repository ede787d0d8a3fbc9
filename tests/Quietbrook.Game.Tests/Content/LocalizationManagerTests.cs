/*
 * Checks that LocalizationManager loads one language table from a JSON resource and looks texts up
 * in it by exact key. Each test writes its tables to a TempFolder, except the last, which reads
 * the shipped content. A table that is missing, empty or malformed must throw
 * InvalidDataException, while a missing key is only logged and gives null. Loaded covers the usual
 * order of write, construct and init; tests of init itself do those steps by hand so they can
 * attach to OnInit first. The last test walks the level scripts with Config to show that their
 * texts exist.
 */
using Quietbrook.Game.Content;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Content;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// Returns a manager that is already initialised. The default table leaves out 2_3f, so that a
    /// lookup of it can show whether a fallback to 2_3 takes place. The caller keeps the folder and
    /// disposes of it.
    /// </summary>
    private static LocalizationManager Loaded(TempFolder folder, string english = """
        { "start_message": "Hello.", "2_3": "The patient's line.", "2_3t": "The right reply.", "greet": "{1} and {1}, not {0} or {2}" }
        """)
    {
        folder.Write("config/Localization/Local_English.json", english);
        var manager = new LocalizationManager(new TextResources(folder.path));
        manager.init();
        return manager;
    }

    [Fact]
    public void Init_loads_English_and_is_ready_before_it_returns()
    {
        using var folder = new TempFolder();
        folder.Write("config/Localization/Local_English.json", """{ "start_message": "Hello." }""");
        var manager = new LocalizationManager(new TextResources(folder.path));
        var ready = 0;
        // Attached before init, because the event is raised inside that call; a later handler
        // would miss it.
        manager.OnInit += () => ready++;

        manager.init();

        Assert.Equal(1, ready);
        Assert.Equal(LocalizationManager.LOCAL_ENGLISH, manager.currentLanguage);
        Assert.Equal("Hello.", manager.getText("start_message"));
    }

    /// <summary>
    /// The null cases are near misses of keys in the table: 2_3f has a base key 2_3, 2_3T differs
    /// from 2_3t only in case, and "2_" is merely the beginning of a key.
    /// </summary>
    [Theory]
    [InlineData("start_message", "Hello.")]
    [InlineData("2_3", "The patient's line.")]
    [InlineData("2_3t", "The right reply.")]
    [InlineData("2_3f", null)]
    [InlineData("2_3T", null)]
    [InlineData("2_", null)]
    public void GetText_matches_keys_exactly_without_falling_back(string key, string? text)
    {
        using var folder = new TempFolder();
        Assert.Equal(text, Loaded(folder).getText(key));
    }

    [Fact]
    public void A_missing_key_is_logged_and_gives_null()
    {
        using var folder = new TempFolder();
        var manager = Loaded(folder, """{ "2_3": "x" }""");
        // Capturing starts after the table has loaded, so the lines counted below come from the
        // two lookups alone.
        using var log = Log.Capture();

        Assert.Null(manager.getText("start_message"));
        // The overload with a replacement must return null as well, and not try to fill in a text
        // that was not found.
        Assert.Null(manager.getText("start_message", "x"));

        // Two lookups give two equal lines: a key already reported is not silenced the second
        // time.
        Assert.Equal(
            ["Localization Error!: start_message does not have an associated string!", "Localization Error!: start_message does not have an associated string!"],
            log.Lines);
    }

    [Fact]
    public void GetText_with_a_replacement_replaces_every_first_placeholder_only()
    {
        using var folder = new TempFolder();
        // Both {1} are filled while {0} and {2} stay as they are. string.Format would not do here,
        // as it throws when a placeholder has no argument.
        Assert.Equal("Sam and Sam, not {0} or {2}", Loaded(folder).getText("greet", "Sam"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    public void An_empty_resource_fails_with_its_message_and_no_completion(string text)
    {
        using var folder = new TempFolder();
        // A sound English table is present, so the failure can only concern German and the manager
        // may not fall back to English.
        folder.Write("config/Localization/Local_English.json", """{ "start_message": "Hello." }""");
        folder.Write("config/Localization/Local_German.json", text);
        var manager = new LocalizationManager(new TextResources(folder.path));

        var e = Assert.Throws<InvalidDataException>(() => manager.setLocalization(LocalizationManager.LOCAL_GERMAN));

        Assert.Equal("Localization Error!: German does not have a .txt resource!", e.Message);
        // init was not called, so no language was set before; a failed load must not leave its
        // name behind as the current one.
        Assert.Null(manager.currentLanguage);
    }

    /// <summary>
    /// Null means that no file is written at all. The others are an empty file, an array instead of
    /// an object, texts that are a number or null, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[ \"Hello.\" ]")]
    [InlineData("{ \"start_message\": 3 }")]
    [InlineData("{ \"start_message\": null }")]
    [InlineData("{ \"start_message\": ")]
    public void Init_with_a_missing_or_broken_table_throws_and_raises_nothing(string? english)
    {
        using var folder = new TempFolder();
        if (english != null)
        {
            folder.Write("config/Localization/Local_English.json", english);
        }
        var manager = new LocalizationManager(new TextResources(folder.path));
        var ready = 0;
        manager.OnInit += () => ready++;

        // Assert.Throws wants exactly InvalidDataException, so a JSON parsing error must reach the
        // caller as that type and not as JsonException.
        var e = Assert.Throws<InvalidDataException>(manager.init);

        Assert.StartsWith("Localization Error!: ", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, ready);
    }

    [Persistence.LinuxFact]
    public void A_table_that_is_a_named_pipe_fails_at_once_naming_it()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.path, "config", "Localization", "Local_English.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Opening a pipe that has no writer for reading would block, so the kind of file has to be
        // recognised before it is opened. Otherwise this test would hang instead of failing.
        Persistence.LinuxFactAttribute.MakeFifo(path);
        var manager = new LocalizationManager(new TextResources(folder.path));

        var e = Assert.Throws<InvalidDataException>(manager.init);

        Assert.Equal($"Localization Error!: the English table could not be read: {path} is a named pipe, not a regular file", e.Message);
    }

    [Fact]
    public void Another_language_replaces_the_table()
    {
        using var folder = new TempFolder();
        var manager = Loaded(folder);
        // Written after init has run, so the new table can only be found if setLocalization reads
        // it at the time of the call.
        folder.Write("config/Localization/Local_Nederland.json", """{ "start_message": "Hallo." }""");

        manager.setLocalization(LocalizationManager.LOCAL_NEDERLAND);

        Assert.Equal("Nederland", manager.currentLanguage);
        Assert.Equal("Hallo.", manager.getText("start_message"));
        // This key was in the English table only; null shows that the new table takes the place of
        // the old one and is not merged into it.
        Assert.Null(manager.getText("2_3"));
    }

    [Fact]
    public void Every_text_the_shipped_levels_look_up_is_in_the_shipped_table()
    {
        // The same walk the board makes: line 1, then every line either reply leads to.
        var resources = new TextResources(TestGame.ShippedResources);
        var config = new Config(resources);
        var texts = new LocalizationManager(resources);
        texts.init();
        // Opened after loading and checked at the very end, so one failed lookup anywhere in the
        // walk fails the test.
        using var log = Log.Capture();
        Assert.False(string.IsNullOrWhiteSpace(texts.getText("start_message")));
        for (var n = 1; n <= 5; n++)
        {
            var level = config.loadLevel(n)!;
            var seen = new HashSet<int>();
            var todo = new Stack<int>([1]);
            while (todo.Count > 0)
            {
                var q = level.getQuestion(todo.Pop())!;
                // Replies may lead back to an earlier line or to the same line from two sides.
                // Skipping known ids keeps the walk finite and counts each line once.
                if (!seen.Add(q.id))
                {
                    continue;
                }
                Assert.False(string.IsNullOrWhiteSpace(texts.getText($"{level.level}_{q.id}")));
                // A trueAnswer of 0 closes the conversation: such a line has no replies, so no
                // reply texts are looked up and there is nowhere to go on to.
                if (q.trueAnswer == 0)
                {
                    continue;
                }
                // At least 1 character rules out an empty reply, and 90 is about what a reply
                // button fits.
                Assert.InRange(texts.getText($"{level.level}_{q.id}t")!.Length, 1, 90);
                Assert.InRange(texts.getText($"{level.level}_{q.id}f")!.Length, 1, 90);
                todo.Push(q.trueAnswer);
                // -2 fails the level and names no line. Pushing it would make getQuestion return
                // null, and the walk would break on the next turn.
                if (q.falseAnswer != -2)
                {
                    todo.Push(q.falseAnswer);
                }
            }
            Assert.InRange(seen.Count, 14, 20);
        }
        Assert.Empty(log.Lines);
    }
}
