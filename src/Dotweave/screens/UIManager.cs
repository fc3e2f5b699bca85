/*
 * Turns button presses, keys and calls from the game into timed sequences that open and close
 * panels and popups. OnStart must run before any command, since it fetches the controllers and the
 * screens' components. The sequences raise isSwitchingPanel, and the commands that start a switch
 * return early while it is set. Opening a panel or closing a popup lowers it again, but closing a
 * panel does not, so a panel close needs an open after it. A switch that meets an interstitial is
 * parked in switchPanelAction until SwitchAction runs it.
 */
using System.Collections;

namespace Dotweave.Screens;

/// <summary>
/// Owns every screen: the three panels (one shown at a time), the ordinary popups, the
/// notification popup and the reward box; runs their open and close sequences, the back key, the
/// one screen switch that waits for an interstitial, and the commands behind every button.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// Claimed in Awake and set back to null by ScreensStatics, so callers must allow for null.
    /// </summary>
    public static UIManager? instance;

    public GameDataManager gameDataManager = null!;
    public GameController gameController = null!;
    public SceneObject popups = null!;
    public UIReward? uiReward;
    /// <summary>Playback speed of the popups' animations; every popup wait is divided by it, so never 0.</summary>
    public float popupAnimSpeed = 1f;

    public SceneObject homePanel = null!;
    public SceneObject levelsPanel = null!;
    public SceneObject playPanel = null!;

    public SceneObject? capturePopup;
    public UICapturePopup? uiCapturePopup;
    public SceneObject settingPopup = null!;
    public SceneObject ratePopup = null!;
    public SceneObject? dailyPopup;
    public SceneObject stuckHintPopup = null!;
    public SceneObject stuckSkipPopup = null!;
    public SceneObject exitPopup = null!;
    public SceneObject comingPopup = null!;
    public SceneObject notiPopup = null!;
    public SceneObject? doubleRewardPopup;

    public UIHomePanel uiHomePanel = null!;
    public UILevelsPanel uiLevelsPanel = null!;
    public UIPlayPanel uiPlayPanel = null!;
    public UISettingPopup uiSettingPopup = null!;
    public UIRatePopup uiRatePopup = null!;
    public UIDailyPopup? uiDailyPopup;
    public UIExitPopup uiExitPopup = null!;
    public UINotiPopup uiNotiPopup = null!;
    public UIDoubleRewardPopup? uiDoubleRewardPopup;

    public SceneObject? captureEffect;

    /// <summary>A transition or a blocking overlay is running: commands and the back key refuse input.</summary>
    public bool isSwitchingPanel;
    /// <summary>Set by the daily gift before start-up when today's gift is still to be claimed.</summary>
    public bool showDailyGiftPanel;

    public SceneObject? currentPanel;
    public SceneObject? currentPopup;
    /// <summary>One popup hidden by an immediate close, to come back to: a stack of depth one.</summary>
    public SceneObject? lastPopup;
    /// <summary>The screen switch waiting for an interstitial to be over.</summary>
    public Action? switchPanelAction;
    /// <summary>
    /// Up from the start of DoClosePanel until its panel is hidden. DoOpenPanel waits for it, so
    /// two sequences started together still run one after the other.
    /// </summary>
    private bool isClosingPanel;

    /// <summary>The maker's developer page in the app store; a build setting read at start-up.</summary>
    public string developerPageUrl = "";

    public bool IsClosingPanel => isClosingPanel;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        gameDataManager = GameDataManager.instance!;
        gameController = GameController.instance!;
        switchPanelAction = null;
        uiReward?.SceneObject.SetActive(false);

        Wire(homePanel, o =>
        {
            uiHomePanel = o.GetComponent<UIHomePanel>()!;
            uiHomePanel.OnUpdateUI();
            // Set by hand, because UIHomePanel.OnStart is not called here. From now on each
            // showing of the panel is logged.
            uiHomePanel.wasLoaded = true;
        });
        Wire(levelsPanel, o =>
        {
            uiLevelsPanel = o.GetComponent<UILevelsPanel>()!;
            // Creates the level buttons inside the set-up step, so they exist by the time Wire
            // looks for buttons to give the click sound.
            uiLevelsPanel.OnStart();
        });
        Wire(playPanel, o =>
        {
            uiPlayPanel = o.GetComponent<UIPlayPanel>()!;
            uiPlayPanel.OnStart();
        });
        Wire(capturePopup, o =>
        {
            uiCapturePopup = o.GetComponent<UICapturePopup>();
            uiCapturePopup?.OnStart();
        });
        Wire(settingPopup, o =>
        {
            uiSettingPopup = o.GetComponent<UISettingPopup>()!;
            uiSettingPopup.OnStart();
        });
        Wire(ratePopup, o => uiRatePopup = o.GetComponent<UIRatePopup>()!);
        Wire(dailyPopup, o =>
        {
            uiDailyPopup = o.GetComponent<UIDailyPopup>();
            uiDailyPopup?.OnStart();
        });
        Wire(stuckHintPopup, null);
        Wire(stuckSkipPopup, null);
        Wire(exitPopup, o => uiExitPopup = o.GetComponent<UIExitPopup>()!);
        Wire(comingPopup, null);
        Wire(notiPopup, o => uiNotiPopup = o.GetComponent<UINotiPopup>()!);
        Wire(doubleRewardPopup, o => uiDoubleRewardPopup = o.GetComponent<UIDoubleRewardPopup>());

        captureEffect?.SetActive(false);

        // Home is shown directly and not through DoOpenPanel, so isSwitchingPanel stays down and
        // commands are taken at once, unless the daily popup follows.
        homePanel.SetActive(true);
        homePanel.GetComponent<Animator>()?.SetTrigger("Open");
        currentPanel = homePanel;
        LogTakesCommands("Panel", homePanel);

        if (showDailyGiftPanel && dailyPopup != null)
        {
            // The half second lets the home panel's opening play first. DoOpenPopup raises
            // isSwitchingPanel before that delay, so commands are refused during it as well.
            StartSequence(DoOpenPopup(dailyPopup, 0.5f, 0.6f));
            FirebaseManager.LogEvent("DailyGift_Show");
        }
    }

    /// <summary>One row of the start-up table: shown while it is set up, so its buttons get the click sound, then hidden.</summary>
    private void Wire(SceneObject? obj, Action<SceneObject>? setUp)
    {
        if (obj == null) return;
        obj.SetActive(true);
        setUp?.Invoke(obj);
        // Must come after the set-up and before the object is hidden: the search covers active
        // children only, and the set-up may have created some of them.
        AddEventAnyBtClk(obj);
        obj.SetActive(false);
    }

    // ---- Panels ----

    public void OpenPanel(SceneObject panel, float delayTime) => StartSequence(DoOpenPanel(panel, delayTime, 0.5f));

    /// <summary>
    /// A null panel stands for whichever panel is current when the delay is over.
    /// </summary>
    public void ClosePanel(SceneObject? panel, float delayTime, float completeTime) => StartSequence(DoClosePanel(panel, delayTime, completeTime));

    public void CloseCurrentPanelImmdiately() => currentPanel?.SetActive(false);

    /// <summary>
    /// Lowers isSwitchingPanel at its end, including when a preceding DoClosePanel left it raised.
    /// Start the close first: its isClosingPanel must already be up when the check below is
    /// reached. With two 0.5 second sequences the whole switch takes about one second.
    /// </summary>
    private IEnumerator DoOpenPanel(SceneObject panel, float delayTime, float completeTime)
    {
        isSwitchingPanel = true;
        if (delayTime != 0)
        {
            yield return Wait.Seconds(delayTime);
            // Raised again because a popup close running beside this delay lowers the flag when it
            // ends. In CloseComingPopup both last 0.6 seconds at normal popup speed, and without
            // this line the commands would open up in the middle of the switch.
            isSwitchingPanel = true;
        }
        while (isClosingPanel) yield return Wait.NextFrame;
        if (panel == homePanel)
        {
            // Runs before the label is rewritten, so that a change of level made here shows in it.
            gameDataManager.SetHighestLevelIndex();
            uiHomePanel.OnUpdateUI();
        }
        panel.SetActive(true);
        panel.GetComponent<Animator>()?.SetTrigger("Open");
        yield return Wait.Seconds(completeTime);
        // Set only after the wait. A close has left currentPanel null, so until here
        // PlayPanelInFront is false and the restart and hint keys do nothing.
        currentPanel = panel;
        isSwitchingPanel = false;
        LogTakesCommands("Panel", panel);
    }

    /// <summary>
    /// Leaves isSwitchingPanel raised on purpose of the open that follows, which lowers it. Started
    /// alone, it would leave the commands refused.
    /// </summary>
    private IEnumerator DoClosePanel(SceneObject? panel, float delayTime, float completeTime)
    {
        isClosingPanel = true;
        isSwitchingPanel = true;
        if (delayTime != 0) yield return Wait.Seconds(delayTime);
        isSwitchingPanel = true;
        // Resolved after the delay, not at the call, so null means the panel that is current by
        // then. If there is none, the sequence only waits and resets its state.
        panel ??= currentPanel;
        // The level is cleaned before the close animation starts, whichever command closes the
        // play panel.
        if (panel != null && panel == playPanel) GameplayController.instance?.CleanLevel();
        panel?.GetComponent<Animator>()?.SetTrigger("Close");
        yield return Wait.Seconds(completeTime);
        // Cleared before isClosingPanel is lowered. The waiting open can therefore go on only
        // afterwards, and the panel it names is not wiped by this line.
        currentPanel = null;
        panel?.SetActive(false);
        isClosingPanel = false;
    }

    // ---- Popups ----

    public void OpenPopup(SceneObject popup, float delayTime, float completeTime) => StartSequence(DoOpenPopup(popup, delayTime, completeTime));

    public void CloseCurrentPopup()
    {
        if (isSwitchingPanel) return;
        StartSequence(DoClosePopup(currentPopup, 0.6f));
    }

    /// <summary>
    /// delayTime is in plain seconds, while completeTime is divided by the animation speed: 0.6 at
    /// speed 2 waits 0.3 seconds, in step with an animation that runs twice as fast.
    /// </summary>
    private IEnumerator DoOpenPopup(SceneObject popup, float delayTime, float completeTime)
    {
        isSwitchingPanel = true;
        if (delayTime != 0) yield return Wait.Seconds(delayTime);
        popup.SetActive(true);
        var anim = popup.GetComponent<Animator>();
        if (anim != null)
        {
            anim.SetTrigger("Open");
            anim.speed = popupAnimSpeed;
        }
        // Set before the wait, unlike currentPanel, so PopupInFront already finds the popup while
        // it is still opening.
        currentPopup = popup;
        yield return Wait.Seconds(completeTime / popupAnimSpeed);
        isSwitchingPanel = false;
        LogTakesCommands("Popup", popup);
    }

    private IEnumerator DoClosePopup(SceneObject? popup, float completeTime)
    {
        isSwitchingPanel = true;
        // A null argument falls back to the current popup. If there is none either, nothing is
        // waited for and the flag is lowered straight away.
        if (popup == null && currentPopup != null) popup = currentPopup;
        if (popup != null)
        {
            var anim = popup.GetComponent<Animator>();
            if (anim != null)
            {
                anim.SetTrigger("Close");
                anim.speed = popupAnimSpeed;
            }
            yield return Wait.Seconds(completeTime / popupAnimSpeed);
            popup.SetActive(false);
        }
        currentPopup = null;
        isSwitchingPanel = false;
        if (popup != null) Services.Log.Info($"Popup {popup.Name} closed");
    }

    /// <summary>
    /// A screen looks open a little before its wait ends and it takes presses; this line marks the
    /// moment it does, for a reader of the log (and for the tests that drive the real window).
    /// </summary>
    private void LogTakesCommands(string kind, SceneObject screen) => Services.Log.Info($"{kind} {screen.Name} open");

    public void CloseCurrentPopupImmediately()
    {
        if (currentPopup != null)
        {
            currentPopup.SetActive(false);
            // Keeps a popup that is already remembered. When the double reward popup lies over the
            // daily one, lastPopup holds the daily popup; closing the double reward comes through
            // here too and must not overwrite it.
            lastPopup ??= currentPopup;
        }
        currentPopup = null;
    }

    /// <summary>
    /// Brings the remembered popup back without an animation and empties the memory. With nothing
    /// remembered, currentPopup simply becomes null.
    /// </summary>
    public void OpenLastPopupImmediately()
    {
        lastPopup?.SetActive(true);
        currentPopup = lastPopup;
        lastPopup = null;
    }

    /// <summary>
    /// Leaves isSwitchingPanel alone and plays no opening animation, so the popup takes presses at
    /// once.
    /// </summary>
    public void OpenPopupImmediately(SceneObject popup)
    {
        popup.SetActive(true);
        currentPopup = popup;
    }

    /// <summary>Lays the double reward popup, loaded with <paramref name="gift"/>, over the daily popup, which is remembered.</summary>
    public void OpenDoubleReward(DailyGift gift)
    {
        uiDoubleRewardPopup?.OnLoad(gift);
        CloseCurrentPopupImmediately();
        if (doubleRewardPopup != null) OpenPopupImmediately(doubleRewardPopup);
    }

    /// <summary>The amounts just paid, shown on the daily popup.</summary>
    public const string HintShowingText = "The hint is already showing";

    public void OnReward(int hints, int skips)
    {
        uiDailyPopup?.OnReward(hints, skips);
        // The reward text is broken into lines for the popup, so the breaks become spaces for the
        // toast. With no hints and no skips there is no toast, though the daily popup is still
        // told.
        if (hints > 0 || skips > 0) UIToast.Show(UIDailyPopup.RewardText(hints, skips).Replace('\n', ' '));
    }

    public void CloseDoubleReward()
    {
        CloseCurrentPopupImmediately();
        OpenLastPopupImmediately();
    }

    public void OpenComingPopup()
    {
        if (isSwitchingPanel) return;
        StartSequence(DoOpenPopup(comingPopup, 0f, 0.6f));
    }

    public void CloseComingPopup()
    {
        if (isSwitchingPanel) return;
        // Three sequences overlap here. The popup and the play panel close together over 0.6
        // seconds, and the home panel's delay of the same length makes it open once they are gone.
        CloseCurrentPopup();
        StartSequence(DoClosePanel(playPanel, 0f, 0.6f));
        StartSequence(DoOpenPanel(homePanel, 0.6f, 0.5f));
    }

    // ---- Notification and the deferred switch ----

    public void OpenNotiPopup(string header, string stage, string text, int colorIndex)
    {
        if (header == "") header = "Notification";
        uiNotiPopup.OnLoad(header, stage, text, colorIndex);
        // Hides the whole popups object without closing anything: currentPopup keeps its value,
        // and CloseNotiPopup shows the object again.
        popups.SetActive(false);
        notiPopup.SetActive(true);
        if (playPanel.ActiveSelf) uiPlayPanel.OnUpdateUI();
    }

    public void CloseNotiPopup()
    {
        popups.SetActive(true);
        notiPopup.SetActive(false);
        // Closing the notification also runs a parked switch, if there is one.
        SwitchAction();
    }

    public void SwitchAction()
    {
        Services.Log.Info("Do switch action");
        // With nothing parked only the log line is written, so calling this at any time does no
        // more than that.
        switchPanelAction?.Invoke();
    }

    /// <summary>
    /// Runs a screen switch now, or keeps it for after the interstitial the ad pacing has just
    /// started; the kept switch forgets itself once it has run.
    /// </summary>
    private void SwitchOrDefer(Action effect)
    {
        var pacing = RemoteConfigController.instance;
        // True means the switch has to wait. Without a RemoteConfigController the effect runs
        // immediately.
        if (pacing != null && pacing.OnSwitchAdsBt())
        {
            // There is room for one switch: a new one replaces the one kept before.
            switchPanelAction = () =>
            {
                effect();
                // Cleared after the effect has run, so an effect must not park a switch of its
                // own; it would be lost here.
                switchPanelAction = null;
            };
            return;
        }
        effect();
    }

    // ---- Home panel commands ----

    public void HomeOnPlayBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        // The close takes 0.5 seconds and DoLoadLevel waits just as long before it loads, so the
        // board is built when the old panel is at its end.
        CloseCurrent();
        StartSequence(DoLoadLevel(GameDataManager.currentLevelIndex));
    }

    public void HomeOnDailyGiftBtClk()
    {
        if (isSwitchingPanel) return;
        SwitchOrDefer(() =>
        {
            if (dailyPopup != null) OpenPopupNamed(dailyPopup);
            FirebaseManager.LogEvent("Home_DailyGift_Click");
            FirebaseManager.LogEvent("DailyGift_Show");
        });
    }

    public void HomeOnLevelsBtClk()
    {
        if (isSwitchingPanel) return;
        // Refreshed at the press, while the panel is still hidden, so its buttons already show the
        // saved states when it opens, even after a deferral.
        uiLevelsPanel.OnUpdateUI();
        SwitchOrDefer(() =>
        {
            // The close must be started before the open, which waits for isClosingPanel; both have
            // no delay of their own.
            StartSequence(DoClosePanel(homePanel, 0f, 0.5f));
            StartSequence(DoOpenPanel(levelsPanel, 0f, 0.5f));
        });
    }

    public void HomeOnSettingBtClk()
    {
        if (isSwitchingPanel) return;
        SwitchOrDefer(() => OpenPopupNamed(settingPopup));
    }

    public void HomeOnAchievementBtClk()
    {
        if (isSwitchingPanel) return;
        FirebaseManager.LogEvent("Home_Achievement_Click");
    }

    public void HomeOnMoreGameBtClk()
    {
        if (isSwitchingPanel) return;
        GameManager.focusEnable = false;
        Services.App.OpenUrl(developerPageUrl);
    }

    // ---- Level select commands ----

    public void LevelsOnPlayBtClk(int levelIndex)
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        // -1 asks for the current level, which lets one command serve both the numbered buttons
        // and a general play button.
        if (levelIndex == -1) levelIndex = GameDataManager.currentLevelIndex;
        var datas = gameDataManager.gameData.levelDatas;
        // An index the saved list does not know counts as locked rather than failing the press.
        if (levelIndex < 0 || levelIndex >= datas.Count || datas[levelIndex] == LevelStaged.Lock) return;
        CloseCurrent();
        StartSequence(DoLoadLevel(levelIndex));
    }

    public void LevelsOnBackBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        SwitchOrDefer(() =>
        {
            StartSequence(DoClosePanel(levelsPanel, 0f, 0.5f));
            StartSequence(DoOpenPanel(homePanel, 0f, 0.5f));
        });
    }

    // ---- Play panel commands ----

    public void PlayOnBackBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        uiLevelsPanel.OnUpdateUI();
        SwitchOrDefer(() =>
        {
            // 0.45 seconds falls just inside the 0.5 second close, so the board goes while the
            // play panel is still on show and before the level select opens.
            CleanLevel(0.45f);
            StartSequence(DoClosePanel(playPanel, 0f, 0.5f));
            StartSequence(DoOpenPanel(levelsPanel, 0f, 0.5f));
        });
    }

    public void PlayOnRestartBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        // A restart is a load of the current index. The play panel stays open, so no panel
        // sequence runs.
        SwitchOrDefer(() => LoadNextLevel(GameDataManager.currentLevelIndex));
    }

    public void PlayOnNextLevelBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        int n = GameDataManager.currentLevelIndex + 1;
        // Tested before the lock: past the end of the catalogue the player gets the coming popup,
        // while a level that exists but is locked ignores the press.
        if (!LevelManager.instance!.HasLevel(n))
        {
            OpenComingPopup();
            return;
        }
        if (GameDataManager.GetLevelData(n) == LevelStaged.Lock) return;
        SwitchOrDefer(() => LoadNextLevel(n));
    }

    public void PlayOnSkipBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel || gameController.wasCompleted) return;
        var data = gameDataManager.gameData;
        if (data.skips <= 0)
        {
            OpenPopupNamed(stuckSkipPopup);
            FirebaseManager.LogEvent("Popup_Skip_Show");
            return;
        }
        // Read before UseSkip, so the checks below are about the skipped level even if the call
        // moves the current index.
        int c = GameDataManager.currentLevelIndex;
        gameController.UseSkip();
        if (!LevelManager.instance!.HasLevel(c + 1))
        {
            OpenComingPopup();
        }
        else if (GameDataManager.GetLevelData(c + 1) != LevelStaged.Lock)
        {
            LoadNextLevel(c + 1);
        }
        else
        {
            // The next level exists but is still locked after the skip, so the player is taken
            // back to the home panel.
            CloseCurrent();
            StartSequence(DoOpenPanel(homePanel, 0f, 0.5f));
        }
        // Reached from all three outcomes above, since the skip has been used in each.
        uiPlayPanel.OnUpdateUI();
    }

    public void PlayOnHintBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel || gameController.wasCompleted) return;
        // Checked before the stock, so a player with no hints left and one on show gets the toast
        // and not the out-of-hints popup.
        if (IsHintShowing())
        {
            // Refused, as ever, but not in silence: the hint on show swells and a line says why.
            GameplayController.instance?.GetComponent<HintPulse>()?.Pulse();
            UIToast.Show(HintShowingText);
            return;
        }
        if (gameDataManager.gameData.hints <= 0)
        {
            OpenPopupNamed(stuckHintPopup);
            FirebaseManager.LogEvent("Popup_Hint_Show");
            return;
        }
        gameController.UseHint();
        uiPlayPanel.OnUpdateUI();
    }

    public void PlayOnCaptureBtClk()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        // Raised here and not lowered by DoCapture: the commands stay refused until
        // OpenCapturePopup is called.
        isSwitchingPanel = true;
        StartSequence(DoCapture());
        FirebaseManager.LogEvent("End_Screenshot_Click");
    }

    private IEnumerator DoCapture()
    {
        captureEffect?.SetActive(true);
        yield return Wait.Seconds(1f / 12f);
        // The effect is on show for a twelfth of a second, about 0.08, and is hidden again before
        // the capture starts.
        captureEffect?.SetActive(false);
        StartCapture();
    }

    /// <summary>
    /// Does not touch currentPopup, which is why PopupInFront lists the capture popup by itself.
    /// The flag is lowered even when there is no capture popup, so the commands come back either
    /// way.
    /// </summary>
    public void OpenCapturePopup()
    {
        if (capturePopup != null)
        {
            capturePopup.SetActive(true);
            var anim = capturePopup.GetComponent<Animator>();
            if (anim != null) anim.speed = popupAnimSpeed;
        }
        isSwitchingPanel = false;
    }

    public void CloseCapturePopup() => capturePopup?.SetActive(false);

    // ---- Level loads ----

    public void LoadLevel(int levelIndex) => StartSequence(DoLoadLevel(levelIndex));

    private IEnumerator DoLoadLevel(int levelIndex)
    {
        yield return Wait.Seconds(0.5f);
        if (!gameController.LoadLevel(levelIndex))
        {
            // The play panel has not been opened at this point, so only the level select has to be
            // shown.
            OnLevelLoadFailed(levelIndex);
            yield break;
        }
        // This open also lowers the isSwitchingPanel that the close before the load left raised.
        StartSequence(DoOpenPanel(playPanel, 0f, 0.5f));
        uiPlayPanel.OnLoad(levelIndex);
    }

    /// <summary>
    /// Loads at once into the play panel that is already open, without the wait and the panel
    /// switch of DoLoadLevel.
    /// </summary>
    public void LoadNextLevel(int levelIndex)
    {
        if (!gameController.LoadLevel(levelIndex))
        {
            OnLevelLoadFailed(levelIndex);
            return;
        }
        uiPlayPanel.OnLoad(levelIndex);
        uiPlayPanel.OnNextLevel();
    }

    /// <summary>A level whose board could not be built: back to the level select, with a word of why.</summary>
    private void OnLevelLoadFailed(int levelIndex)
    {
        // True after LoadNextLevel, where the play panel is on show, and false after DoLoadLevel,
        // where the old panel has been closed already. The open below ends the switch in both
        // cases.
        if (playPanel.ActiveSelf) StartSequence(DoClosePanel(playPanel, 0f, 0.5f));
        uiLevelsPanel.OnUpdateUI();
        StartSequence(DoOpenPanel(levelsPanel, 0f, 0.5f));
        // Indices count from zero and players from one: index 4 is announced as LEVEL 5.
        OpenNotiPopup("", "LEVEL " + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "This level could not be loaded.\nPlease choose another!", 0);
    }

    public void CleanLevel(float delayTime) => StartSequence(DoCleanLevel(delayTime));

    private IEnumerator DoCleanLevel(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        CleanBoard();
    }

    // ---- Completion and rewarded videos ----

    public void OnComplete(bool isSkip)
    {
        var data = gameDataManager.gameData;
        bool showRate = !data.wasRate && CanShowRate();
        Services.Log.Info("Rate: " + (showRate ? "True" : "False"));
        if (!data.wasRate && CanShowRate())
        {
            // Loaded before it is shown, as the sequence activates the popup without filling it.
            uiRatePopup.OnLoad();
            OpenPopupNamed(ratePopup);
        }
        uiPlayPanel.OnCompleteLevel();
    }

    public void OnRewardAdsBtClk(int index)
    {
        // False also when there is no ads manager, so the player gets the failure notice then too.
        if (!ShowRewardVideo(index))
            OpenNotiPopup("", "FAIL", "Can't play advertisement\nPlease try a later!", 0);
    }

    // ---- Shorthands ----

    /// <summary>The panel close of a switch: the current panel, with no delay.</summary>
    private void CloseCurrent() => StartSequence(DoClosePanel(null, 0f, 0.5f));

    /// <summary>The popup open of a command: no delay, 0.6 seconds.</summary>
    private void OpenPopupNamed(SceneObject popup) => StartSequence(DoOpenPopup(popup, 0f, 0.6f));

    /// <summary>
    /// The comparison with true turns a missing controller into a plain no.
    /// </summary>
    private bool CanShowRate() => RemoteConfigController.instance?.CanShowRate() == true;

    private static bool ShowRewardVideo(int index) => IAdsManager.instance?.ShowReward(index) == true;

    private static bool IsHintShowing() => GameplayHint.instance?.isHint == true;

    private static void StartCapture() => CameraCapture.CaptureHandle();

    private static void CleanBoard() => GameplayCreater.instance?.CleanLevel();

    // ---- Click sound and back key ----

    public void AddEventAnyBtClk(SceneObject obj)
    {
        // Reaches only buttons that are active now; buttons created later need a call of their
        // own. Call it once per object, because each call adds the listener again.
        foreach (var bt in obj.GetComponentsInChildren<Button>(includeInactive: false)) bt.onClick.AddListener(OnAnyBtClk);
    }

    public void OnAnyBtClk() => AudioManager.PlayAudio(ClipName.ButtonClick);

    protected override void Update()
    {
        // One key acts per frame, in this order, so the back key wins over Submit when both go
        // down together.
        if (Input.GetButtonDown("Cancel")) OnBackKey();
        else if (Input.GetButtonDown(VirtualButtons.Submit)) OnSubmitKey();
        else if (Input.GetButtonDown(VirtualButtons.Restart) && PlayPanelInFront()) PlayOnRestartBtClk();
        else if (Input.GetButtonDown(VirtualButtons.Hint) && PlayPanelInFront()) PlayOnHintBtClk();
    }

    /// <summary>Enter or Space: the main button of the popup in front, as if it were pressed.</summary>
    private void OnSubmitKey()
    {
        // Goes through onClick, so the click sound and the command's own checks apply as for a
        // real press. With no usable default button nothing happens.
        if (PopupInFront() is { } popup && popup.GetComponent<PopupDefaultButton>()?.Current() is { } button) button.onClick.Invoke();
    }

    /// <summary>The popup the player sees in front: the overlays over every other, then the one opened last.</summary>
    private SceneObject? PopupInFront()
    {
        // Tests the hierarchy and not the object's own flag: a popup that is still current but
        // lies under a hidden parent does not count as in front.
        foreach (var o in new[] { uiReward?.SceneObject, notiPopup, capturePopup, comingPopup, currentPopup })
            if (o != null && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The play panel is the screen and nothing lies over it: its own keys may act.</summary>
    private bool PlayPanelInFront() => currentPanel == playPanel && playPanel.ActiveInHierarchy && PopupInFront() == null;

    private void OnBackKey()
    {
        if (isSwitchingPanel || gameController.isLoadingLevel) return;
        if (currentPopup != null && currentPopup.ActiveInHierarchy)
        {
            // The coming popup has its own close, because leaving it also swaps the play panel for
            // the home panel.
            if (capturePopup != null && capturePopup.ActiveInHierarchy) CloseCapturePopup();
            else if (comingPopup.ActiveInHierarchy) CloseComingPopup();
            else CloseCurrentPopup();
            return;
        }
        // A popup that is current but not active in the hierarchy matches neither branch, and the
        // key does nothing.
        if (currentPopup == null && homePanel.ActiveInHierarchy)
        {
            // No button was pressed, so the click sound is played by hand.
            AudioManager.PlayAudio(ClipName.ButtonClick);
            uiExitPopup.OnLoad();
            StartSequence(DoOpenPopup(exitPopup, 0f, 0.6f));
        }
    }
}
