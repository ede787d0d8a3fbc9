using Microsoft.Data.Sqlite;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly AnalyticsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The file the store uses inside this world's own data folder; tests spoil it before start-up
    /// or read it afterwards.
    /// </summary>
    private string StorePath => Path.Combine(_world.dataPath, AnalyticsStore.FileName);

    /// <summary>Starts the game manager and runs frames until it says it is ready (or gives up).</summary>
    private int StartUp()
    {
        var raised = 0;
        _world.gm.OnInit += () => raised++;
        _world.gm.init();
        // Readiness comes in a later frame, so frames are run until then, ten at most, so that a
        // start-up that never finishes fails an assertion instead of hanging. The returned count
        // is how often OnInit was raised.
        for (var i = 0; i < 10 && !_world.gm.isInit; i++)
        {
            _world.host.Step();
        }
        return raised;
    }

    [Fact]
    public void Every_event_is_preceded_by_the_level_and_the_counters()
    {
        var client = _world.Record();
        var info = _world.UseUserData(level: 3).reffererInfo;
        info.AddParametr(AnalyticsParametr.TotalLevelSeen);

        // Level 3 is won: logged with the level just won, then the level advances.
        info.AddParametr(AnalyticsParametr.TotalLevelWon);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelWin, AnalyticsEvents.Level(3));
        // Raised only after LevelWin is logged, so that event goes out under level 3 and the next
        // ones under level 4.
        _world.gm.userData.level = 4;
        info.AddParametr(AnalyticsParametr.TotalLevelSeen);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelStart, AnalyticsEvents.LevelAsText(4));
        AnalyticsManager.LogEvent(AnalyticsEvents.FailedLoadRewardedAd, AnalyticsEvents.AdError("house-reward", 3, "No fill"));

        // The properties are sent again before each event even when nothing has changed: the
        // failed ad load repeats 4, 2 and 1. The won count stays 1 because only the seen count was
        // raised a second time.
        Assert.Equal(
            [
                "property CurrentLevel=3", "property TotalLevelSeen=1", "property TotalLevelWon=1",
                "event LevelWin level=3",
                "property CurrentLevel=4", "property TotalLevelSeen=2", "property TotalLevelWon=1",
                "event LevelStart level=\"4\"",
                "property CurrentLevel=4", "property TotalLevelSeen=2", "property TotalLevelWon=1",
                "event FailedLoadRewardedAd UnitID=\"house-reward\" ErrorCodeAd=3 ErrorMessageAd=\"No fill\"",
            ],
            client.calls);
    }

    [Fact]
    public void Start_up_waits_for_the_readiness_check_and_then_goes_on_once()
    {
        using var cap = Log.Capture();
        var client = _world.Record();
        var raised = 0;
        _world.gm.OnInit += () => raised++;

        _world.gm.init();
        Assert.False(_world.gm.isInit); // the check answers in a later frame
        _world.host.Run(5);

        Assert.True(_world.gm.isInit);
        Assert.Equal(1, raised);
        Assert.Equal(DependencyStatus.Available, _world.gm.analyticsManager.dependencyStatus);
        // Collection may be switched on only after the check, so the order of the first two calls
        // matters.
        Assert.Equal(["check", "collection on"], client.calls.Take(2));
        Assert.Single(cap.Lines, l => l == AnalyticsManager.ReadyLine);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_still_lets_start_up_complete()
    {
        var junk = "not a database"u8.ToArray();
        // Written before start-up, so that the store meets a file SQLite cannot read.
        File.WriteAllBytes(StorePath, junk);
        using var cap = Log.Capture();

        var raised = StartUp();

        Assert.True(_world.gm.isInit);
        Assert.Equal(1, raised);
        Assert.Equal(DependencyStatus.UnavailableInvalid, _world.gm.analyticsManager.dependencyStatus);
        Assert.Contains("Could not resolve all analytics dependencies: UnavailableInvalid", cap.Lines);
        Assert.DoesNotContain(AnalyticsManager.ReadyLine, cap.Lines);

        // Later events are dropped quietly and the file is left as it was.
        _world.gm.userData.reffererInfo.parse("src=offerwall&player_id=p1");
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelWin, AnalyticsEvents.Level(1));
        // Comparing the bytes shows that neither start-up nor the later event replaced or changed
        // the file.
        Assert.Equal(junk, File.ReadAllBytes(StorePath));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableOther, DependencyStatus.Available)]
    public void A_readiness_answer_that_comes_twice_starts_the_next_module_once(DependencyStatus first, DependencyStatus second)
    {
        var runtime = new Runtime();
        runtime.SetService<IAnalyticsClient>(new TwiceAnsweringClient(first, second));
        var module = new AnalyticsManager();
        var raised = 0;
        // Must be attached before init, because this client answers inside that call and no frame
        // is ever run.
        module.OnInit += () => raised++;

        module.init();

        Assert.Equal(1, raised);
        // The second answer still updates the status, though it does not raise OnInit again:
        // UnavailableOther followed by Available ends as Available.
        Assert.Equal(second, module.dependencyStatus);
    }

    /// <summary>A client whose readiness check calls its continuation twice, as a faulty SDK might.</summary>
    private sealed class TwiceAnsweringClient(DependencyStatus first, DependencyStatus second) : IAnalyticsClient
    {
        public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
        {
            continuation(first);
            continuation(second);
        }

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
        }

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
        }

        public void SetUserId(string? userId)
        {
        }

        public void SetUserProperty(string name, string? value)
        {
        }
    }

    [Fact]
    public void Without_any_analytics_client_the_module_still_finishes()
    {
        // No analytics client is set on this runtime, so the module has to reach
        // UnavailableMissing by itself, and the event logged below must not throw.
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var module = new AnalyticsManager();
        var raised = 0;
        module.OnInit += () => raised++;
        using var cap = Log.Capture();

        module.init();
        host.Run(2);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelWin, AnalyticsEvents.Level(1));

        Assert.Equal(1, raised);
        Assert.Equal(DependencyStatus.UnavailableMissing, module.dependencyStatus);
        Assert.Contains("Could not resolve all analytics dependencies: UnavailableMissing", cap.Lines);
    }

    [Fact]
    public void A_won_level_leaves_its_rows_and_parameter_types_in_the_store()
    {
        StartUp();
        var info = _world.UseUserData(level: 3).reffererInfo;
        // Reading the referrer text logs install_event and sets the user id from player_id, which
        // is why p1 stands on all three rows checked below.
        info.parse("src=offerwall&player_id=p1");

        // What the board does when level 3 is won, and the start of level 4 from the start window.
        info.AddParametr(AnalyticsParametr.TotalLevelWon);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelWin, AnalyticsEvents.Level(3));
        _world.gm.userData.level = 4;
        info.AddParametr(AnalyticsParametr.TotalLevelSeen);
        AnalyticsManager.LogEvent(AnalyticsEvents.LevelStart, AnalyticsEvents.LevelAsText(4));

        // Read-only, so the check cannot alter the store. Without pooling, disposing the
        // connection really closes the file, so no handle is left on it when the world is cleaned
        // up.
        using var db = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        Assert.Equal(["install_event p1", "LevelWin p1", "LevelStart p1"], Rows(db, "SELECT name, user_id FROM events ORDER BY id"));
        // typeof() is what any SQLite tool sees: the integer level and the text level stay apart.
        Assert.Equal(
            ["LevelWin 0 level integer null integer 3", "LevelStart 0 level text text null 4"],
            Rows(db, """
                SELECT e.name, p.position, p.name, p.type, typeof(p.text_value), typeof(p.int_value), coalesce(p.text_value, p.int_value)
                FROM event_parameters p JOIN events e ON e.id = p.event_id ORDER BY e.id, p.position
                """));
        // User properties hold one current value per name, not a history: CurrentLevel was 3 at
        // the first event and only 4 remains.
        Assert.Equal(
            ["CurrentLevel=4", "TotalLevelSeen=1", "TotalLevelWon=1", "player_id=p1", "src=offerwall"],
            Rows(db, "SELECT name || '=' || value FROM user_properties ORDER BY name"));
    }

    [Fact]
    public void The_scene_component_switches_collection_on_by_itself()
    {
        var client = _world.Record();
        var o = new SceneObject("Analytics", _world.runtime.Scenes.Persistent);
        var init = o.AddComponent<AnalyticsInit>();
        Assert.False(init.analyticsInitialized);

        _world.host.Step();

        Assert.True(init.analyticsInitialized);
        Assert.Equal(DependencyStatus.Available, init.dependencyStatus);
        Assert.Equal(["check", "collection on"], client.calls);
    }

    /// <summary>
    /// Turns each result row into one string with its columns joined by spaces, so that whole
    /// tables can be compared as lists. The row order is that of the query, so the SQL needs an
    /// ORDER BY.
    /// </summary>
    private static List<string> Rows(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            // A null column is written as "null" so that it keeps its place, and the invariant
            // culture keeps numbers the same on every machine.
            rows.Add(string.Join(' ', Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "null" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }
}
