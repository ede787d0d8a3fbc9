using BenchmarkDotNet.Attributes;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Storage;

namespace Quietbrook.Benchmarks;

/// <summary>One enciphered save (with its check file and last good copy) and one load of a typical profile (an offer-wall player a few levels in), on the disk.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quietbrook-bench", Guid.NewGuid().ToString("N"));
    private SaveState _store = null!;
    private UserProfileCordova _profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_dir);
        _store = new SaveState(new AppHost(_dir, new TextResources(_dir), new Preferences(), PlatformId.LinuxDesktop), "k7%Qm!p2Zx");
        _profile = Record();
        _store.Save("UserData", _profile, true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    /// <summary>The record the save benchmarks write: an offer-wall player at level 4 (731 bytes as saved).</summary>
    public static UserProfileCordova Record() => new()
    {
        level = 4,
        reffererInfo = new ReffererInfo
        {
            src = "offerwall",
            player_id = "p-2291",
            query = "src=offerwall&player_id=p-2291&utm_campaign=spring&utm_medium=cpi",
            offerInform = { new OfferInformation(1, "complete") },
            analyticsParametrs =
            {
                new AnalyticsParametr("TotalLevelSeen", 5),
                new AnalyticsParametr("TotalLevelWon", 3),
                new AnalyticsParametr("TotalBannerAdsShown", 12),
                new AnalyticsParametr("TotalInterAdsShown", 3),
                new AnalyticsParametr("TotalRewardedAdsShown", 1),
            },
        },
        options = new OptionsGame { isPlaySound = false },
    };

    [Benchmark]
    public void Save() => _store.Save("UserData", _profile, true);

    [Benchmark]
    public UserProfileCordova? Load() => _store.Load<UserProfileCordova>("UserData", null, true);

    /// <summary>The game's own load: matched against the check file and read strictly.</summary>
    [Benchmark]
    public UserProfileCordova LoadChecked() => SaveRecord.Read(_store.LoadJson("UserData", SaveRecord.Problem));
}
