using System.Globalization;
using Quietbrook.Game.Ads;
using Quietbrook.Game.Analytics;
using Quietbrook.Game.Content;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Game.Skills;
using Quietbrook.Game.UI;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tweening;

namespace Quietbrook.Game.Gameplay;

/// <summary>
/// Plays a level as a conversation: the counsellor's replies come from the player's picks, the
/// patient's lines from the level script, with fixed pauses between them. It opens the windows of
/// a level's life and reacts to what they raise: continue, replay, next level, pause.
/// </summary>
public partial class Board : Component, ILevelBoard
{
    /// <summary>Seconds between a reply and the patient's next line, and between that line and the buttons.</summary>
    public const float LineDelay = 1f;

    /// <summary>Seconds a closing line is left to be read before the win window: the shortest, and per character beyond <see cref="ReadingShortLine"/>, up to the longest.</summary>
    public const float ReadingPauseShortest = 1.5f;
    public const float ReadingPauseLongest = 4f;
    public const int ReadingShortLine = 60;
    public const float ReadingSecondsPerCharacter = 0.025f;

    /// <summary>How long a closing line (or a reaction that ends the level) of these words is left on screen on its own.</summary>
    public static float ReadingPause(string words) =>
        Math.Min(ReadingPauseLongest, ReadingPauseShortest + Math.Max(0, words.Length - ReadingShortLine) * ReadingSecondsPerCharacter);

    /// <summary>The least time the patient is seen thinking (three dots) before their line.</summary>
    public const float ThinkingSeconds = 0.6f;

    /// <summary>
    /// The least seconds the patient's reaction to a failing reply stays in view, once typed, before
    /// the lose window: a longer reaction is left its <see cref="ReadingPause"/>, as a closing line is.
    /// </summary>
    public const float ReactionReadSeconds = ReadingPauseShortest;

    /// <summary>Seconds between the last patient line and the win.</summary>
    public const float WinDelay = 3f;

    /// <summary>The key of the counsellor's opening of every level.</summary>
    public const string StartMessageKey = "start_message";

    /// <summary>The window manager, found by the object name "PopUpManager" when the board is made.</summary>
    public PopUpManager? popUpManager;

    /// <summary>Where the level stands; only the win looks at it.</summary>
    public LevelStatus levelStatus = LevelStatus.LOAD;

    /// <summary>The display (scene editor).</summary>
    public UIManager uiManager = null!;

    /// <summary>The script being played; none after a win.</summary>
    public RootLevel? currentLevel;

    /// <summary>The line whose replies are on offer, or the one the patient is about to say.</summary>
    public Question? currentQuestion;

    /// <summary>The chat panel (scene editor).</summary>
    public chat wChatPanel = null!;

    /// <summary>The top bar (scene editor).</summary>
    public TopPanel topPanel = null!;

    /// <summary>The conversation as played so far, for the review window.</summary>
    public ConversationRecord played { get; } = new();

    /// <summary>The skills profile of each patient's last won conversation, kept in the data folder.</summary>
    public SkillsFile skills { get; private set; } = SkillsFile.Load(null, null);
    // Patient lines scheduled and not yet said.
    private int _linesToCome;

    // When the replies on offer were shown, on the unscaled clock: a choice's time is counted from it.
    private double _repliesShownAt;

    // Set while the line offered again after a rewarded retry waits for its answer.
    private bool _retrying;

    // Set when the conversation on the board touches suicide or self-harm.
    private bool _touchesRisk;

    /// <summary>
    /// True when the level just won is followed by no interstitial: after a conversation about
    /// suicide or self-harm, and after the last patient, the player goes straight on.
    /// </summary>
    public bool straightOnAfterWin => _touchesRisk || heardEveryPatient;

    // Set when the win came due while the options were open: it is run when they close.
    private bool _winWaitsForPause;

    /// <summary>True when a win came due during a pause and waits for the options to close.</summary>
    public bool winWaitsForPause => _winWaitsForPause;

    private static GameManager Game => GameManager.Instance;

    protected override void Awake()
    {
        popUpManager = Runtime.Find("PopUpManager")?.GetComponent<PopUpManager>();
        var app = Runtime.GetService<AppHost>();
        skills = SkillsFile.Load(app?.PersistentDataPath, app?.Storage);
        var events = Game._GlobalEventDispatcher;
        events.addEventListener(BoardEvent.BOARD_PAUSE, onPause);
        events.addEventListener(BoardEvent.BOARD_REMOVE_PAUSE, onRemovePause);
        events.addEventListener(GameEvents.CONTINUE, onContinue);
        events.addEventListener(GameEvents.NEXT_LEVEL, onNextLevel);
        events.addEventListener(GameEvents.ONNOTHNAKS, onNoThanks);
        events.addEventListener(GameEvents.HIDE_UI, HideUI);
        events.addEventListener(GameEvents.SHOW_UI, ShowUI);
        events.addEventListener(GameEvents.LOADNEXTLEVEL, LoadNextLevel);
        uiManager.HideAll();
        uiManager.HideButton();
        Game.adManager.LoadBanner();
        Game.adManager.preLoadAd();
    }

    protected override void OnEnable()
    {
        uiManager.OnTrueAnswer += onTrueAnswer;
        uiManager.OnFalseAnswer += onFalseAnswer;
    }

    protected override void OnDisable()
    {
        uiManager.OnTrueAnswer -= onTrueAnswer;
        uiManager.OnFalseAnswer -= onFalseAnswer;
    }

    protected override void Start()
    {
        topPanel.init();
        if (Game.isMaxLevel())
        {
            Show(FactoryPanel.NO_LEVELS);
            return;
        }
        ShowStartWindow();
    }

    // Every patient is met through the start window (name, introduction, content note): the level
    // begins when the player has closed it.
    private void ShowStartWindow(params object[] prms)
    {
        // The patient is met once the level that brings them is on the disk: a kill from then on
        // never takes the player back behind a patient they have seen.
        (Game.database as DatabaseManagerMobile)?.WaitForLevelOnDisk(PlayingLevel);
        var start = Show(FactoryPanel.START_LEVEL_PANEL, prms);
        if (start != null)
        {
            start.onHide += Panel_onHide;
        }
    }

    /// <summary>Begins a level: the bar at 0, the display fading in, the opening of the conversation.</summary>
    public void Panel_onHide()
    {
        _winWaitsForPause = false;
        uiManager.UpdateProgessBar(0f);
        uiManager.ShowAll();
        blockGenerate();
        After(LineDelay, () => levelStatus = LevelStatus.PLAY);
    }

    /// <summary>Opens the conversation: the counsellor's opening, then the patient's first line.</summary>
    public void blockGenerate()
    {
        // The conversation with the next patient begins: the bar names them now.
        var number = PlayingLevel;
        topPanel.ShowPatient(number);
        currentLevel = Game.config.loadLevel(number);
        _touchesRisk = currentLevel?.touchesRisk ?? false;
        currentQuestion = currentLevel?.getQuestion(1);
        if (currentLevel == null || currentQuestion == null)
        {
            Log.Error(currentLevel == null
                ? $"Board: there is no script for level {number}; the conversation cannot begin."
                : $"Board: the script of level {number} has no line 1; the conversation cannot begin.");
            return;
        }
        var level = currentLevel.level;
        played.Begin(level);
        wChatPanel.addMentalMessage(Text(StartMessageKey));
        var first = Text(LineKey(level, 1));
        PatientSays(first, () => AnswersWhenDelivered(0f, null));
        uiManager.UpdateUI(currentQuestion, level);
    }

    /// <summary>The correct reply was picked.</summary>
    public void onTrueAnswer()
    {
        if (currentLevel == null || currentQuestion == null)
        {
            return;
        }
        var level = currentLevel.level;
        var answered = currentQuestion;
        wChatPanel.addMentalMessage(Text(LineKey(level, answered.id) + "t"));
        var secondTry = LogReply(answered, right: true);
        played.Answer(answered.id, right: true, answered.trueLabel, secondTry);
        var next = Line(answered.trueAnswer);
        if (next == null)
        {
            return;
        }
        if (next.trueAnswer == 0)
        {
            played.Closing(next.id);
        }
        currentQuestion = next;
        var said = Text(LineKey(level, next.id));
        PatientSays(said, () => AnswersWhenDelivered(LineDelay, () => currentQuestion != null && currentQuestion.trueAnswer != 0));
        if (next.trueAnswer != 0)
        {
            uiManager.UpdateUI(next, level);
            return;
        }
        uiManager.HideButton();
        After(WinDelay, winLevel);
    }

    /// <summary>The wrong reply was picked: the level fails, or the conversation takes the other branch.</summary>
    public void onFalseAnswer()
    {
        if (currentLevel == null || currentQuestion == null)
        {
            return;
        }
        var level = currentLevel.level;
        var answered = currentQuestion;
        wChatPanel.addMentalMessage(Text(LineKey(level, answered.id) + "f"));
        var secondTry = LogReply(answered, right: false);
        played.Answer(answered.id, right: false, answered.falseLabel, secondTry, failed: answered.falseAnswer == -2);
        if (answered.falseAnswer == -2)
        {
            uiManager.UpdateProgessBar(1f);
            AnalyticsManager.LogEvent(AnalyticsEvents.LevelFailed, AnalyticsEvents.LevelFailedAt(PlayingLevel, answered.id));
            var reaction = Game.localization.findText(LineKey(level, answered.id) + ContentKeys.REACTION);
            if (string.IsNullOrWhiteSpace(reaction))
            {
                // The window comes over the reply only once the reply can be read whole.
                WhenDelivered(() => Show(FactoryPanel.LOOSE_LEVEL));
                return;
            }
            // The patient shows what the reply did, and the player has a moment to read it.
            PatientSays(reaction, () => WhenDelivered(() => After(ReadingPause(reaction), () => Show(FactoryPanel.LOOSE_LEVEL))));
            return;
        }
        uiManager.UpdateProgessBar(UIManager.HalfWay);
        var next = Line(answered.falseAnswer);
        if (next == null)
        {
            return;
        }
        currentQuestion = next;
        PatientSaysThenAnswersReturn(Text(LineKey(level, next.id)));
        uiManager.UpdateUI(next, level);
    }

    /// <summary>Records the win, advances and saves the level, and opens the win window; only while playing.</summary>
    public void winLevel()
    {
        if (levelStatus != LevelStatus.PLAY)
        {
            if (levelStatus == LevelStatus.PAUSE)
            {
                // The options are open: the win waits for them to close instead of being lost.
                _winWaitsForPause = true;
            }
            return;
        }
        _winWaitsForPause = false;
        var userData = Game.userData;
        LogLevelEvent(AnalyticsEvents.LevelWin);
        currentLevel = null;
        levelStatus = LevelStatus.WIN;
        Heard();
        var profile = SkillsProfile.Of(played);
        skills.Keep(played.level, profile);
        // The words come from the fixed vocabulary, never from a script's text.
        Log.Info($"Board: level {played.level} won{(profile.firstTryWins > 0 ? ", a first-try win" : "")}. {string.Join(" ", profile.Lines())}");
        if (!NextReplayed())
        {
            userData.nextLevel();
        }
        // The counter saves the record: one write per win, and the new level is in it. Counting
        // first would write the old level ahead of the new one, and a kill between the two would
        // cost the win.
        userData.reffererInfo.AddParametr(AnalyticsParametr.TotalLevelWon);
        // After a long last reply the patient's last words may still be to come: they come first,
        // and they stay on their own for a reading pause before the win window comes over them.
        WhenDelivered(() => After(ReadingPause(wChatPanel.lastWords), () => Show(FactoryPanel.WIN_LEVEL_PANEL)), allSaid: true);
    }

    /// <summary>"Continue": the player watched the rewarded advertisement after a failure.</summary>
    public void onContinue(GameEvent e)
    {
        levelStatus = LevelStatus.PLAY;
        Game.userData.reffererInfo.AddParametr(AnalyticsParametr.TotalLevelSkip);
        LogLevelEvent(AnalyticsEvents.LevelContinue);
        _retrying = true;
        uiManager.UpdateProgessBar(UIManager.HalfWay);
        // A word from the counsellor first, so the patient's line coming again reads as a second chance.
        if (currentLevel != null && currentQuestion != null
            && Game.localization.findText(ContentKeys.RETRY_MESSAGE) is { } bridge && !string.IsNullOrWhiteSpace(bridge))
        {
            wChatPanel.addMentalMessage(bridge);
        }
        ReloadLast();
    }

    /// <summary>The patient says the current line again, and its replies are offered again.</summary>
    public void ReloadLast()
    {
        if (currentLevel == null || currentQuestion == null)
        {
            return;
        }
        var level = currentLevel.level;
        PatientSaysThenAnswersReturn(Text(LineKey(level, currentQuestion.id)));
        uiManager.UpdateUI(currentQuestion, level);
    }

    // The patient's line a second from now, and the answer buttons once it has been delivered.
    private void PatientSaysThenAnswersReturn(string? said) => PatientSays(said, () => AnswersWhenDelivered(LineDelay, null));

    /// <summary>
    /// The patient's line, a second from now at the soonest: never while the counsellor's words are
    /// still being typed, and only once the patient has been seen thinking for a moment.
    /// </summary>
    private void PatientSays(string? said, Action then)
    {
        wChatPanel.PatientThinking();
        _linesToCome++;
        void Say()
        {
            _linesToCome--;
            wChatPanel.addPatientMessage(said);
            then();
        }
        After(LineDelay, () => WhenDelivered(() =>
        {
            var wait = ThinkingSeconds - wChatPanel.thinkingSeconds;
            if (wait > 0f)
            {
                After(wait, Say);
                return;
            }
            Say();
        }));
    }

    /// <summary>
    /// The answer buttons come when the patient's line has been delivered: no sooner than
    /// <paramref name="atLeast"/> seconds after it appeared, and not while any bubble is still
    /// typing (a click or Space shows it whole at once). <paramref name="stillWanted"/> is asked then.
    /// </summary>
    private void AnswersWhenDelivered(float atLeast, Func<bool>? stillWanted)
    {
        void Show()
        {
            if (stillWanted == null || stillWanted())
            {
                _repliesShownAt = Runtime.Time.UnscaledTimeAsDouble;
                uiManager.ShowButton();
            }
        }
        if (atLeast <= 0f)
        {
            WhenDelivered(Show);
            return;
        }
        After(atLeast, () => WhenDelivered(Show));
    }

    /// <summary>
    /// Runs a step once no bubble of the chat is typing (and, with <paramref name="allSaid"/>, no
    /// patient line is still to come): at once when none is.
    /// </summary>
    private void WhenDelivered(Action step, bool allSaid = false)
    {
        if (!Waiting(allSaid))
        {
            step();
            return;
        }
        StartRoutine(AfterTyping(step, allSaid));
    }

    private bool Waiting(bool allSaid) => wChatPanel.isTyping || (allSaid && _linesToCome > 0);

    private System.Collections.IEnumerator AfterTyping(Action step, bool allSaid)
    {
        while (wChatPanel != null && Waiting(allSaid))
        {
            yield return null;
        }
        step();
    }

    /// <summary>"ONNOTHANKS": the player gave up on continuing; the same level begins again, through its start window.</summary>
    public void onNoThanks(GameEvent e)
    {
        Game.userData.reffererInfo.AddParametr(AnalyticsParametr.TotalLevelSeen);
        LogLevelEvent(AnalyticsEvents.LevelReplay);
        LogLevelEvent(AnalyticsEvents.LevelStart);
        if (Game.isMaxLevel())
        {
            Show(FactoryPanel.NO_LEVELS);
            return;
        }
        // The conversation starts over as a new one does: its window (the content note with it) is
        // shown again; the start is counted and logged here, so its play button does not again.
        ShowStartWindowAfresh(StartLevelPanel.StartCounted);
    }

    /// <summary>"NextLevel", after the win window: an offer first for an offer-wall player every fifth level.</summary>
    public void onNextLevel(GameEvent e)
    {
        var level = Game.userData.level;
        // A replay reaches no milestone: the offers were reported when the levels were first won.
        if (replaying == null && Game.userData.reffererInfo.isOfferwall() && (level - 1) % 5 == 0)
        {
            Show(Game.isMaxLevel() ? FactoryPanel.OFFER_NO_LEVELS : FactoryPanel.OFFER_MORE_LEVELS);
            return;
        }
        LoadNextLevel();
    }

    /// <summary>"loadnextlevel", from the offer window.</summary>
    public void LoadNextLevel(GameEvent e) => LoadNextLevel();

    /// <summary>Opens the start window of the player's level (the level begins when it closes), or says there are no more.</summary>
    public void LoadNextLevel()
    {
        if (ReplayEnded() || (replaying == null && Game.isMaxLevel()))
        {
            Show(FactoryPanel.NO_LEVELS);
            return;
        }
        ShowStartWindowAfresh();
    }

    // The last conversation goes, and the display waits behind the start window.
    private void ShowStartWindowAfresh(params object[] prms)
    {
        wChatPanel.clear();
        uiManager.HideAll();
        uiManager.HideButton();
        ShowStartWindow(prms);
    }

    /// <summary>"Board_pause": the options are open.</summary>
    public void onPause(GameEvent e) => levelStatus = LevelStatus.PAUSE;

    /// <summary>"Board_remove_pause": the options have closed; a win that came due meanwhile runs now.</summary>
    public void onRemovePause(GameEvent e)
    {
        levelStatus = LevelStatus.PLAY;
        if (_winWaitsForPause)
        {
            _winWaitsForPause = false;
            winLevel();
        }
    }

    /// <summary>"hideUI".</summary>
    public void HideUI(GameEvent e) => uiManager.HideAllAnimated();

    /// <summary>"showUI".</summary>
    public void ShowUI(GameEvent e) => uiManager.ShowAll();

    private Question? Line(int id)
    {
        var line = currentLevel?.getQuestion(id);
        if (line == null)
        {
            Log.Error($"Board: the script of level {currentLevel?.level} has no line {id}; the conversation cannot go on.");
        }
        return line;
    }

    private BaseWindow? Show(string window, params object[] prms)
    {
        if (popUpManager == null)
        {
            Log.Error($"Board: no pop-up manager in the scene; the window {window} cannot open.");
            return null;
        }
        return popUpManager.show(window, false, null, prms);
    }

    private void After(float seconds, Action call) => Runtime.Tweens.DelayedCall(seconds, call);

    private static string? Text(string key) => Game.localization.getText(key);

    private static string LineKey(int level, int id) =>
        level.ToString(CultureInfo.InvariantCulture) + "_" + id.ToString(CultureInfo.InvariantCulture);

    // One event per reply chosen: which line, right or wrong, what the reply does, how long the
    // player took over it, and whether a rewarded retry brought the line back (returned: a second try).
    private bool LogReply(Question answered, bool right)
    {
        var retry = _retrying;
        _retrying = false;
        var ms = (long)Math.Round((Runtime.Time.UnscaledTimeAsDouble - _repliesShownAt) * 1000.0);
        AnalyticsManager.LogEvent(AnalyticsEvents.ReplyChosen,
            AnalyticsEvents.Reply(PlayingLevel, answered.id, right, right ? answered.trueLabel : answered.falseLabel, ms, retry));
        return retry;
    }

    private void LogLevelEvent(string name) =>
        AnalyticsManager.LogEvent(name, AnalyticsEvents.Level(PlayingLevel));
}
