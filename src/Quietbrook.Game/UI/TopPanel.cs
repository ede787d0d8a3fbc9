using System.Globalization;
using System.Numerics;
using Quietbrook.Game.Audio;
using Quietbrook.Game.Core;
using Quietbrook.Game.Persistence;
using Quietbrook.Platform.Audio;
using Quietbrook.Platform.Engine;
using Quietbrook.Platform.Storage;
using Quietbrook.Platform.Tweening;
using Quietbrook.Platform.UI;

namespace Quietbrook.Game.UI;

/// <summary>
/// The bar at the top of the game scene: the patient number, and a settings button that slides the
/// options panel (with the sound and music switches) in and out. The level is paused while the panel is open.
/// </summary>
public class TopPanel : Component, IUpdatable
{
    /// <summary>Local y of the options panel when the scene starts, on the portrait canvas.</summary>
    public const float StartY = 683f;

    /// <summary>Local y of the open options panel, on the portrait canvas.</summary>
    public const float OpenY = 155f;

    /// <summary>Local y of the options panel once closed again, on the portrait canvas.</summary>
    public const float ClosedY = 371f;

    /// <summary>Seconds of the panel's slide and of the settings button's turn.</summary>
    public const float MoveSeconds = 1f;

    /// <summary>Seconds of the panel's fades.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>The caption that goes before the player's level.</summary>
    public const string Caption = "Patient ";

    /// <summary>The sound switch's state in words.</summary>
    public const string SoundOnWords = "Sound: on";
    public const string SoundOffWords = "Sound: off";

    /// <summary>The music switch's state in words.</summary>
    public const string MusicOnWords = "Music: on";
    public const string MusicOffWords = "Music: off";

    /// <summary>How dark the game is behind the open options.</summary>
    public const float DimAlpha = 0.35f;

    /// <summary>The dim over the game while the options are open; it takes the presses there (scene editor).</summary>
    public Image? dim;

    /// <summary>The sound switch's words (scene editor).</summary>
    public Text? soundLabel;

    /// <summary>The music switch's words, its icon and the icon's textures for on and off (scene editor).</summary>
    public Text? musicLabel;
    public Image? music;
    public string? musicon;
    public string? musicoff;

    /// <summary>The text size switch's words (scene editor).</summary>
    public Text? textSizeLabel;

    /// <summary>The line spacing switch's words (scene editor).</summary>
    public Text? lineSpacingLabel;

    /// <summary>The font switch's words (scene editor).</summary>
    public Text? fontLabel;

    /// <summary>The high contrast switch's words (scene editor).</summary>
    public Text? contrastLabel;

    /// <summary>The reduced motion switch's words (scene editor).</summary>
    public Text? motionLabel;

    /// <summary>The ads choice's words (scene editor).</summary>
    public Text? adsLabel;

    /// <summary>The ads choice in words: general (the preference "npa" at 1) or personalised.</summary>
    public const string AdsGeneralWords = "Ads: general";
    public const string AdsPersonalisedWords = "Ads: personalised";

    /// <summary>The sound switch's words when the game found no device to play on.</summary>
    public const string NoSoundDeviceWords = "No sound device";

    /// <summary>The self-voicing switch's words (scene editor).</summary>
    public Text? voicingLabel;

    /// <summary>The settings button, which the O and F1 keys press (scene editor).</summary>
    public ButtonSound? settingsButton;

    /// <summary>The options' buttons in the order the keyboard's focus visits them (scene editor).</summary>
    public ButtonSound[] optionButtons = [];

    /// <summary>The level caption (scene editor).</summary>
    public Text? level;

    /// <summary>The options panel that slides up and down (scene editor).</summary>
    public SceneObject? Options;

    /// <summary>The scroll view of the options' rows: the options open on their first rows.</summary>
    public ScrollRect? optionsBody;

    private bool isAnimation;
    private bool isShow;

    /// <summary>Opacity of the options panel (scene editor).</summary>
    public CanvasGroup? optionsCanvas;

    /// <summary>Icon of the sound switch (scene editor).</summary>
    public Image? sound;

    /// <summary>The settings button, which turns while the panel moves (scene editor).</summary>
    public SceneObject? settingButton;

    /// <summary>Texture of the icon for sound off (scene editor).</summary>
    public string? soundoff;

    /// <summary>Texture of the icon for sound on (scene editor).</summary>
    public string? soundon;

    /// <summary>True while the panel is moving; presses of the settings button are ignored.</summary>
    public bool animating => isAnimation;

    /// <summary>True while the options panel is open.</summary>
    public bool shown => isShow;

    protected override void Awake()
    {
        if (optionsCanvas != null)
        {
            optionsCanvas.Alpha = 0f;
        }
    }

    protected override void OnEnable() => SelfVoicing.Of(Runtime)?.Changed += ComfortLabels;

    protected override void OnDisable() => SelfVoicing.Of(Runtime)?.Changed -= ComfortLabels;

    // The edges' inset the panel's present place (or the end of its slide) was reckoned for.
    private float _slideInset;

    /// <summary>
    /// A y of the panel's slide on the canvas as it is: the slide keeps its distance to the canvas's
    /// top edge, under the bar, however short a wide window makes the canvas.
    /// </summary>
    private float Target(float portraitY)
    {
        _slideInset = Layout.EdgeInset(Runtime);
        return portraitY - _slideInset;
    }

    protected override void Start()
    {
        SetOptionsY(Target(StartY));
        ComfortLabels();
        if (Runtime.GetService<IAudioBackend>() is { IsAvailable: false })
        {
            soundCheck();
        }
    }

    /// <summary>
    /// Writes "Patient " and the player's level into the caption. The bar names the patient being
    /// talked to: a won level changes the saved level at once, but the caption waits for the next
    /// patient's start window to open (it calls this), not for the save.
    /// </summary>
    public void init() => ShowPatient(GameManager.Instance.userData.level);

    /// <summary>Names this patient in the caption (the board's level, which a replay sets apart from the saved one).</summary>
    public void ShowPatient(int playerLevel)
    {
        if (level != null)
        {
            level.Value = CaptionFor(playerLevel);
        }
    }

    /// <summary>
    /// The caption for a level. Past the last level (every patient has been heard) it names the
    /// last patient, never one who does not exist.
    /// </summary>
    public static string CaptionFor(int playerLevel) =>
        Caption + Math.Clamp(playerLevel, 1, GameManager.MAX_LEVEL).ToString(CultureInfo.InvariantCulture);

    /// <summary>True while the options are open or moving: the game behind them takes no presses or keys.</summary>
    public bool optionsUp => isShow || isAnimation;

    /// <summary>True when a window is drawn over the bar (one opened from the options, such as the support window).</summary>
    public bool covered
    {
        get
        {
            var t = Transform;
            var parent = t.Parent;
            if (parent == null)
            {
                return false;
            }
            for (var i = t.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
            {
                var o = parent.GetChild(i).SceneObject;
                if (o.ActiveSelf && !o.Destroyed && o.GetComponent<BaseWindow>() != null)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True while the options are open or moving and nothing is drawn over them: Escape, Enter and the keys are theirs.</summary>
    public bool inFront => optionsUp && !covered;

    // The bar, and the options with their dim under it, are drawn over the windows, so that the gear
    // is never dimmed and the options open over any window; a window opened from the options (the
    // support window) comes over them in its turn.
    private void RaiseOverWindows()
    {
        if (!covered)
        {
            return;
        }
        dim?.SceneObject.Transform.SetAsLastSibling();
        Options?.Transform.SetAsLastSibling();
        Transform.SetAsLastSibling();
    }

    /// <summary>The text size switch: normal, large, larger, largest, and round again.</summary>
    public void onClickTextSize()
    {
        ComfortSettings.Of(Runtime).NextTextSize();
        ComfortLabels();
    }

    /// <summary>The line spacing switch: normal, wide, wider, and round again.</summary>
    public void onClickLineSpacing()
    {
        ComfortSettings.Of(Runtime).NextLineSpacing();
        ComfortLabels();
    }

    /// <summary>The font switch: the game's own face, or Atkinson Hyperlegible.</summary>
    public void onClickFont()
    {
        ComfortSettings.Of(Runtime).NextFont();
        ComfortLabels();
    }

    /// <summary>The high contrast switch.</summary>
    public void onClickHighContrast()
    {
        var s = ComfortSettings.Of(Runtime);
        s.highContrast = !s.highContrast;
        ComfortLabels();
    }

    /// <summary>The reduced motion switch.</summary>
    public void onClickMotion()
    {
        var s = ComfortSettings.Of(Runtime);
        s.reducedMotion = !s.reducedMotion;
        ComfortLabels();
    }

    /// <summary>
    /// The ads choice asked at the first start, changed here: general (the preference "npa" at 1;
    /// also what an unanswered question means) or personalised (-1). It is kept at once and the
    /// next ad request follows it.
    /// </summary>
    public void onClickAds()
    {
        var prefs = Runtime.GetService<AppHost>()?.Prefs;
        if (prefs == null)
        {
            Log.Warning("No preferences to keep the ad choice in.");
            return;
        }
        prefs.SetInt(AdsRequest.NpaKey, prefs.GetInt(AdsRequest.NpaKey) == -1 ? 1 : -1);
        ComfortLabels();
    }

    /// <summary>The self-voicing switch (V does the same).</summary>
    public void onClickSelfVoicing() => SelfVoicing.Of(Runtime)?.Switch();

    private void ComfortLabels()
    {
        if (adsLabel != null)
        {
            // As the requests go: personalised only on the player's yes (-1), general otherwise, unanswered too.
            adsLabel.Value = Runtime.GetService<AppHost>()?.Prefs.GetInt(AdsRequest.NpaKey) == -1 ? AdsPersonalisedWords : AdsGeneralWords;
        }
        if (voicingLabel != null)
        {
            voicingLabel.Value = SelfVoicing.Of(Runtime)?.on == true ? "Self-voicing: on" : "Self-voicing: off";
        }
        var s = ComfortSettings.Of(Runtime);
        if (textSizeLabel != null)
        {
            textSizeLabel.Value = "Text size: " + ComfortSettings.Words(s.textSize);
        }
        if (contrastLabel != null)
        {
            contrastLabel.Value = s.highContrast ? "High contrast: on" : "High contrast: off";
        }
        if (fontLabel != null)
        {
            fontLabel.Value = "Font: " + ComfortSettings.Words(s.font);
        }
        if (lineSpacingLabel != null)
        {
            lineSpacingLabel.Value = "Line spacing: " + ComfortSettings.Words(s.lineSpacing);
        }
        if (motionLabel != null)
        {
            motionLabel.Value = s.reducedMotion ? "Reduced motion: on" : "Reduced motion: off";
        }
    }

    private void FadeDim(bool open)
    {
        if (dim == null)
        {
            return;
        }
        Runtime.Tweens.Kill(dim);
        if (open)
        {
            dim.SceneObject.SetActive(true);
            dim.Fade(DimAlpha, FadeSeconds);
            return;
        }
        var d = dim;
        d.Fade(0f, FadeSeconds).OnComplete(() => d.SceneObject.SetActive(false));
    }

    /// <summary>Opens or closes the options panel; ignored while it moves.</summary>
    public void onClickOptions()
    {
        if (isAnimation)
        {
            return;
        }
        isAnimation = true;
        var dispatcher = GameManager.Instance._GlobalEventDispatcher;
        if (!isShow)
        {
            ComfortLabels();
            optionsBody?.VerticalNormalizedPosition = 1f;
            dispatcher.dispatchEventWith(BoardEvent.BOARD_PAUSE, false, null);
            FadeDim(open: true);
            Turn(-180f);
            if (ComfortSettings.Of(Runtime).reducedMotion)
            {
                SetOptionsY(Target(OpenY));
            }
            FadeOptions(1f).OnComplete(() =>
            {
                // Reduced motion: the panel is open as soon as it has faded in.
                if (ComfortSettings.Of(Runtime).reducedMotion)
                {
                    Opened();
                    return;
                }
                MoveOptions(Target(OpenY)).SetEase(Ease.OutBack).OnComplete(Opened);
            });
            return;
        }
        Turn(0f);
        // Reduced motion: the panel fades out at once, without standing still for its slide first.
        if (ComfortSettings.Of(Runtime).reducedMotion)
        {
            Closed();
            return;
        }
        MoveOptions(Target(ClosedY)).SetEase(Ease.InBack).OnComplete(Closed);
    }

    private void Opened()
    {
        isAnimation = false;
        isShow = true;
    }

    private void Closed()
    {
        FadeOptions(0f);
        FadeDim(open: false);
        GameManager.Instance._GlobalEventDispatcher.dispatchEventWith(BoardEvent.BOARD_REMOVE_PAUSE, false, null);
        isAnimation = false;
        isShow = false;
    }

    /// <summary>Switches the sound effects on or off, shows it on the switch and saves the choice.</summary>
    public void onClickSound()
    {
        var gm = GameManager.Instance;
        var options = gm.userData.options;
        options.isPlaySound = !options.isPlaySound;
        gm._soundManager.IsPlaySound = options.isPlaySound;
        soundCheck();
        gm.database.SaveUserData(false, null, null);
    }

    /// <summary>Switches the music on or off, shows it on the switch and saves the choice with the sound's.</summary>
    public void onClickMusic()
    {
        var gm = GameManager.Instance;
        var options = gm.userData.options;
        options.isPlayMusick = !options.isPlayMusick;
        gm._soundManager.IsPlayMusic = options.isPlayMusick;
        musicCheck();
        gm.database.SaveUserData(false, null, null);
    }

    /// <summary>Sets the music switch's icon and words from the sound manager's present state.</summary>
    public void musicCheck()
    {
        var on = GameManager.Instance._soundManager.IsPlayMusic;
        if (music != null)
        {
            music.Texture = on ? musicon : musicoff;
        }
        if (musicLabel != null)
        {
            musicLabel.Value = on ? MusicOnWords : MusicOffWords;
        }
    }

    /// <summary>Sets the sound icon from the sound manager's present state.</summary>
    public void soundCheck()
    {
        if (sound != null)
        {
            sound.Texture = GameManager.Instance._soundManager.IsPlaySound ? soundon : soundoff;
        }
        if (soundLabel != null)
        {
            soundLabel.Value = Runtime.GetService<IAudioBackend>() is { IsAvailable: false } ? NoSoundDeviceWords
                : GameManager.Instance._soundManager.IsPlaySound ? SoundOnWords : SoundOffWords;
        }
    }

    public void Update()
    {
        if (!optionsUp)
        {
            RaiseOverWindows();
        }
        // The window changed height: the panel keeps to the canvas's top edge (one sliding is put
        // right once it has come to rest).
        var inset = Layout.EdgeInset(Runtime);
        if (inset == _slideInset || Options == null || isAnimation)
        {
            return;
        }
        var moved = _slideInset - inset;
        _slideInset = inset;
        SetOptionsY(Options.Transform.LocalPosition.Y + moved);
    }

    private void SetOptionsY(float y)
    {
        if (Options != null)
        {
            var p = Options.Transform.LocalPosition;
            Options.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
        }
    }

    private Tween FadeOptions(float alpha) =>
        optionsCanvas != null
            ? optionsCanvas.Fade(alpha, FadeSeconds)
            : Runtime.Tweens.To(this, () => 0f, _ => { }, 0f, FadeSeconds);

    private Tween MoveOptions(float y) =>
        Options != null
            ? Options.Transform.MoveLocalY(y, MoveSeconds)
            : Runtime.Tweens.To(this, () => 0f, _ => { }, 0f, MoveSeconds);

    private void Turn(float z)
    {
        if (settingButton == null)
        {
            return;
        }
        if (ComfortSettings.Of(Runtime).reducedMotion)
        {
            settingButton.Transform.LocalEulerAngles = new Vector3(0f, 0f, z);
            return;
        }
        settingButton.Transform.Rotate(new Vector3(0f, 0f, z), MoveSeconds);
    }
}
