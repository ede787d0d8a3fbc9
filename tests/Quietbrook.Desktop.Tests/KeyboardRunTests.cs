using Quietbrook.Desktop.Tests.Window;

namespace Quietbrook.Desktop.Tests;

/// <summary>
/// The keyboard alone, through the executable, headless: the focus ring in the start-up scenes, on
/// the ads and their question, Escape closing what is on top first, and the focus coming back.
/// </summary>
[Trait("Tier", "Process")]
public sealed class KeyboardRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly TestFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private (int code, string log) Run(params string[] args)
    {
        var env = new Dictionary<string, string?> { ["QUIETBROOK_REFERRER"] = null, ["QUIETBROOK_OFFER_SERVER"] = null };
        var (code, _, err) = GameProcess.RunWith(env, Limit, ["--data-dir", _dir, "--headless", "--ads-latency", "0", .. args]);
        var log = Path.Combine(_dir, "player.log");
        return (code, err + (File.Exists(log) ? File.ReadAllText(log) : ""));
    }

    private string[] Events()
    {
        var (code, stdout, err) = GameProcess.Run(Limit, "events", "--data-dir", _dir, "--last", "1000");
        Assert.True(code == 0, err);
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToArray();
    }

    [Theory]
    [InlineData("Key:Enter@4", 1)]
    [InlineData("Key:Tab@4,Key:Enter@4.5", 1)]
    [InlineData("Key:Tab@4,Key:Tab@4.2,Key:Enter@4.5", -1)]
    [InlineData("Key:Down@4,Key:Down@4.2,Key:Space@4.5", -1)]
    [InlineData("Key:Tab@4,Key:Tab@4.2,Key:Tab@4.4,Key:Enter@4.6", 1)]
    public void The_consent_window_answers_the_keyboard(string presses, int npa)
    {
        var (code, log) = Run("--frames", "420", "--press", presses);

        Assert.True(code == 0, log);
        Assert.Contains("New User", log, StringComparison.Ordinal);
        Assert.Contains($"\"npa\": {npa}", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Key:Escape@1,Key:Tab@1.8,Key:Enter@2.2", true)]
    [InlineData("Key:Escape@1,Key:Enter@2.2", false)]
    [InlineData("Key:Escape@1,Key:Down@1.8,Key:Space@2.2", true)]
    [InlineData("Key:Escape@1,Key:Escape@2,ExitYes@2.6", false)]
    public void On_the_title_cards_exit_window_opened_by_a_key_the_ring_is_on_stay_at_once_and_escape_means_stay(string presses, bool leaves)
    {
        var (code, log) = Run("--frames", "240", "--press", presses);

        Assert.True(code == 0, log);
        Assert.Equal(leaves, log.Contains("Leaving the game from the exit window.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Key:Tab@3.5,Key:Tab@3.7,Key:Enter@4", false)]
    [InlineData("Key:Down@3.5,Key:Down@3.7,Key:Space@4", false)]
    [InlineData("Key:Enter@3.5,Key:Enter@11", true)]
    [InlineData("Key:Escape@3.5,Key:Enter@11", true)]
    public void The_rewarded_ads_close_early_question_answers_the_keyboard(string answer, bool rewarded)
    {
        // Enter on the ad presses its close button, which asks first; the question starts on "Keep
        // watching". Once the reward is earned, Enter closes the ad.
        var (code, log) = Run("--frames", "900", "--scene", "Window:LooseLevel", "--press", "ButtonContinue@2,Key:Enter@3," + answer);

        Assert.True(code == 0, log);
        var events = Events();
        Assert.Contains("ClosedRewardedAd", events);
        Assert.Equal(rewarded, events.Contains("UserEarnedRewardedAd"));
    }

    [Fact]
    public void The_app_open_ad_closes_on_enter_at_its_continue_button()
    {
        var (first, log1) = Run("--frames", "420", "--press", "ButtonOk@4");
        Assert.True(first == 0, log1);
        File.Delete(Path.Combine(_dir, "player.log"));

        var (code, log) = Run("--frames", "900", "--press", "Key:Tab@5,Key:Enter@5.5,ButtonPlay@8");

        Assert.True(code == 0, log);
        Assert.Contains("Closed app open ad", log, StringComparison.Ordinal);
        Assert.DoesNotContain("--press: no button 'ButtonPlay'", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_closes_the_options_first_and_opens_the_exit_window_only_when_nothing_is_up()
    {
        var (code, log) = Run("--frames", "900", "--scene", "Main", "--press",
            "ButtonPlay@2,SettingsButton@4,Key:Escape@6,ExitYes@7,SoundSwitch@8,Key:Escape@9,ExitYes@10");

        Assert.True(code == 0, log);
        Assert.Contains("--press: no button 'ExitYes' could be pressed at 7", log, StringComparison.Ordinal);
        Assert.Contains("--press: no button 'SoundSwitch' could be pressed at 8", log, StringComparison.Ordinal);
        Assert.Contains("Leaving the game from the exit window.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_review_closes_the_focus_is_back_on_the_button_that_opened_it()
    {
        // Tab shows the ring on the retry, then "Review"; Enter opens the review and Escape closes
        // it. Enter then opens it again (the focus came back: its Close button can be pressed), and
        // only after Up (back to the retry) does Enter ask for the ad.
        var (code, log) = Run("--frames", "720", "--scene", "Window:LooseLevel", "--press",
            "Key:Tab@2,Key:Tab@2.2,Key:Enter@2.6,Key:Escape@4,Key:Enter@5.5,ButtonClose@7,Key:Up@8.5,Key:Enter@9");

        Assert.True(code == 0, log);
        Assert.DoesNotContain("--press: no button 'ButtonClose'", log, StringComparison.Ordinal);
        var events = Events();
        Assert.Single(events, e => e == "ShowRewardedAd");
    }

    [Fact]
    public void A_key_pressed_while_a_window_fades_in_is_not_lost()
    {
        var (code, log) = Run("--frames", "300", "--scene", "Window:LooseLevel", "--press", "Key:Enter@0.4");

        Assert.True(code == 0, log);
        Assert.Contains("ShowRewardedAd", Events());
    }

    [Theory]
    [InlineData("SettingsButton@4,AdsSwitch@6", -1)]
    [InlineData("SettingsButton@4,AdsSwitch@6,AdsSwitch@6.5", 1)]
    [InlineData("Key:O@4,Key:Down@6,Key:Down@6.2,Key:Down@6.4,Key:Down@6.6,Key:Down@6.8,Key:Down@7,Key:Down@7.2,Key:Down@7.4,Key:Enter@7.6", -1)]
    public void The_ads_choice_in_the_options_is_kept_and_the_next_ad_request_follows_it(string presses, int npa)
    {
        // Without a consent answer (the scene is opened on its own) ads are general; after
        // the change, Escape closes the options, opens the exit window and stays: its closing loads
        // the next native ad.
        var (code, log) = Run("--frames", "900", "--scene", "Main", "--press", "ButtonPlay@2," + presses + ",Key:Escape@8,Key:Escape@10,Key:Escape@11");

        Assert.True(code == 0, log);
        Assert.DoesNotContain("--press: no button", log, StringComparison.Ordinal);
        Assert.Contains($"\"npa\": {npa}", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
        Assert.Contains("Ad request #3: native unit \"qb-house-native-1\" extras npa=1", log, StringComparison.Ordinal);
        Assert.Contains("Ad request #6: native unit \"qb-house-native-1\" extras " + (npa == 1 ? "npa=1" : "none"), log, StringComparison.Ordinal);
    }
}
