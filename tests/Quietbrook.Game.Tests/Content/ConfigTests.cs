/*
 * Checks how Config turns JSON resources into level scripts and ad unit ids, and how AdUnits is
 * filled from an asset and saved. Tests that need files write them into a TempFolder and hand its
 * path to TextResources; the parsing tests give text straight to Config.parseLevel. A missing or
 * unreadable level is expected as null from loadLevel, while malformed text makes parseLevel
 * throw. Log.Capture collects the lines logged while it is in scope, so it is opened just before
 * the call whose logging counts.
 */
using System.Text.Json;
using Quietbrook.Game.Content;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Game.Tests.Content;

public sealed class ConfigTests
{
    /// <summary>
    /// The ids are chosen for the lookup tests: 4 occurs at indexes 2 and 3 and 3 is absent, so a
    /// lookup that used the id as a position, or took the last match, would be caught.
    /// </summary>
    private const string Script = """
        {
          "level": 3,
          "questions": [
            { "id": 1, "trueAnswer": 4, "falseAnswer": 2 },
            { "id": 2, "trueAnswer": 4, "falseAnswer": -2 },
            { "id": 4, "trueAnswer": 0, "falseAnswer": -2 },
            { "id": 4, "trueAnswer": 1, "falseAnswer": 1 }
          ]
        }
        """;

    [Fact]
    public void LoadLevel_reads_the_levels_resource_anew_on_every_call()
    {
        using var folder = new TempFolder();
        folder.Write("config/Levels/Level3.json", Script);
        // One Config serves both loads, so a cache inside it would show up as level 3 being
        // returned again.
        var config = new Config(new TextResources(folder.path));

        var first = config.loadLevel(3)!;
        // Nothing is cached: an edit between two loads is in the second one.
        folder.Write("config/Levels/Level3.json", Script.Replace("\"level\": 3", "\"level\": 7", StringComparison.Ordinal));
        var second = config.loadLevel(3)!;

        Assert.Equal(3, first.level);
        Assert.Equal(7, second.level);
        Assert.Equal([1, 2, 4, 4], first.questions.Select(q => q.id));
        Assert.NotSame(first, second);
        // Fresh question objects matter as well as a fresh level: sharing them would let a change
        // made through one load leak into the next.
        Assert.NotSame(first.questions[0], second.questions[0]);
    }

    [Persistence.LinuxFact]
    public void A_level_script_that_cannot_be_read_counts_as_missing_with_one_line_that_says_why()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.path, "config", "Levels", "Level3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A link that leads back to itself through another.
        File.CreateSymbolicLink(path + ".other", path);
        // Opening either name now leads only to the other, so the resource exists as a directory
        // entry but can never be opened. That separates a read failure from a plain absent file.
        File.CreateSymbolicLink(path, path + ".other");
        using var log = Log.Capture();

        Assert.Null(new Config(new TextResources(folder.path)).loadLevel(3));

        var line = Assert.Single(log.Lines);
        // The text between this start and the ending checked below comes from the system's error,
        // so it is left open; the resource name and full path must both be in the line.
        Assert.StartsWith($"The resource config/Levels/Level3 could not be read ({path}: ", line, StringComparison.Ordinal);
        Assert.EndsWith("); the level cannot be played.", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    public void LoadLevel_of_a_level_without_a_resource_is_null(int missing)
    {
        using var folder = new TempFolder();
        // Level30 shares its beginning with Level3 and Level0 is absent too, so a lookup by prefix
        // would wrongly find a script for 3.
        folder.Write("config/Levels/Level30.json", Script);
        Assert.Null(new Config(new TextResources(folder.path)).loadLevel(missing));
    }

    /// <summary>Line 4 appears twice; 0 and -2 are markers that name no line.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    [InlineData(0, null)]
    [InlineData(-2, null)]
    [InlineData(3, null)]
    public void GetQuestion_finds_the_first_line_of_an_id(int id, int? index)
    {
        var level = Config.parseLevel(Script);
        var found = level.getQuestion(id);
        // A null index stands for "no such line". For id 4 the index is 2, and Assert.Same tells
        // that entry from the later one with the same id.
        if (index is int i)
        {
            Assert.Same(level.questions[i], found);
        }
        else
        {
            Assert.Null(found);
        }
    }

    [Fact]
    public void Members_match_in_any_case_unknown_ones_are_skipped_and_missing_integers_read_as_zero()
    {
        var level = Config.parseLevel("""{ "LEVEL": 2, "author": "me", "Questions": [ { "ID": 5, "TrueAnswer": 6, "note": [1] } ] }""");

        Assert.Equal(2, level.level);
        var q = Assert.Single(level.questions);
        // falseAnswer is not in the text and arrives as 0, the same value a script may spell out,
        // so after parsing the two can't be told apart.
        Assert.Equal((5, 6, 0), (q.id, q.trueAnswer, q.falseAnswer));
    }

    [Fact]
    public void A_script_without_questions_has_no_lines()
    {
        var level = Config.parseLevel("""{ "level": 1 }""");
        Assert.Empty(level.questions);
        Assert.Null(level.getQuestion(1));
    }

    [Theory]
    [InlineData("{ \"level\": 1, ")]
    [InlineData("null")]
    [InlineData("{ \"level\": \"one\" }")]
    public void Text_that_is_not_a_level_script_throws(string text)
    {
        // Assert.Throws accepts exactly JsonException, not a derived type. The three cases fail
        // differently: cut-off syntax, valid JSON that holds no level, and a member of the wrong
        // type.
        Assert.Throws<JsonException>(() => Config.parseLevel(text));
    }

    [Fact]
    public void Init_reads_the_ad_units_and_is_ready_before_it_returns()
    {
        using var folder = new TempFolder();
        folder.Write("config/adunits.json", """{ "appid": "app", "AdUnitBanner": "banner", "Other": 1 }""");
        var config = new Config(new TextResources(folder.path));
        var ready = 0;
        // The handler must be attached before init, because the event is raised during that call
        // and the count is checked straight after it.
        config.OnInit += () => ready++;

        config.init();

        Assert.Equal(1, ready);
        // This needs AdUnits to compare by value. It also shows that the unknown member "Other" is
        // ignored, even though it is a number among strings.
        Assert.Equal(new AdUnits { AppId = "app", AdUnitBanner = "banner" }, config.adUnits);
        Assert.Null(config.adUnits!.AdUnitReward);
    }

    [Fact]
    public void Init_without_an_ad_units_resource_leaves_none_and_still_completes()
    {
        using var folder = new TempFolder();
        var config = new Config(new TextResources(folder.path));
        var ready = 0;
        config.OnInit += () => ready++;

        config.init();

        Assert.Null(config.adUnits);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void Without_resources_of_its_own_the_module_reads_the_hosts()
    {
        // The host has to exist before a Config made without resources is used, since that Config
        // reads through it; TestGame is kept until the test ends.
        using var game = new TestGame();
        var config = new Config();
        config.init();
        Assert.Equal("qb-house-banner-1", config.adUnits!.AdUnitBanner);
        Assert.Equal(1, config.loadLevel(1)!.level);
    }

    [Fact]
    public void Ad_units_come_from_their_authoring_asset_and_save_as_the_resource_reads_them()
    {
        using var folder = new TempFolder();
        var units = new AdUnits();
        // A null asset is accepted and changes nothing, so the units still equal a new instance.
        units.setConfig(null);
        Assert.Equal(new AdUnits(), units);
        units.setConfig(new AdUnitAsset
        {
            appID = "app",
            rewardID = "reward",
            nativeID = "native",
            bannerID = "banner",
            interID = "inter",
            openAppID = "open",
        });

        units.Save(folder.path);

        // Save takes the folder above "resources" and creates the missing folders itself; nothing
        // in this test makes them beforehand.
        var saved = File.ReadAllText(Path.Combine(folder.path, "resources", "config", "adunits.json"));
        // The asset's openAppID is stored under the name AdUnitAppOpen. Checking the raw text pins
        // that name, which a save and parse round trip alone would not notice changing.
        Assert.Contains("\"AdUnitAppOpen\": \"open\"", saved, StringComparison.Ordinal);
        Assert.Equal(
            new AdUnits { AppId = "app", AdUnitReward = "reward", AdUnitAppOpen = "open", AdUnitBanner = "banner", AdUnitInter = "inter", AdUnitNative = "native" },
            AdUnits.parse(saved));
    }

    [Fact]
    public void A_failed_save_is_logged_not_thrown()
    {
        using var folder = new TempFolder();
        // A regular file now holds the name of the folder Save needs, so creating that folder must
        // fail.
        var blocker = folder.Write("resources", "a file where the folder should be");
        using var log = Log.Capture();

        new AdUnits { AppId = "app" }.Save(folder.path);

        Assert.Single(log.Lines);
        // The file in the way must survive: a failed save may not delete it to make room.
        Assert.True(File.Exists(blocker));
    }
}
