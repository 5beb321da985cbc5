using System.Globalization;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;
using DuoGates.Game.Progress;

namespace DuoGates.Game.UI;

/// The screens of the game: start prompt, settings, skin menu, level label, death screen, score panel,
/// continue control and the skin unlock screen. Button actions do not check the current screen: each is
/// reachable only while its button is shown.
public sealed class UIController : Component
{
    [EditorField] public UIText gameScoreText = null!;
    [EditorField] public UIElementController gameScorePart = null!;
    [EditorField] public UIText coinText = null!;
    [EditorField] public UIElementController touchToStart = null!;
    [EditorField] public UIElementController skinUnlockScreenParent = null!;
    [EditorField] public UIElementController skinUnlockBackground = null!;
    [EditorField] public UIElementController skinUnlockImage = null!;
    [EditorField] public UIElementController skinUnlockedText = null!;
    [EditorField] public UIElementController skinBackEffect = null!;
    [EditorField] public UIElementController skinCover = null!;
    [EditorField] public UIElementController skinProgressCaption = null!;
    [EditorField] public UIText unlockSkinName = null!;
    [EditorField] public UIElementController deathScreen = null!;
    private List<TweenHandle> _touchToStartLoopAnim = [];
    private int _covers;
    [EditorField] public UIImage unlockSkinFrontImage = null!;
    [EditorField] public UIImage unlockSkinBackImage = null!;
    [EditorField] public RectTransform holdDragIcon = null!;
    [EditorField] public UIElementController holdAndDrag = null!;
    [EditorField] public UIElementController skinSelectOpenButton = null!;
    [EditorField] public UIElementController skinSelectMenu = null!;
    [EditorField] public UIElementController settingsMenu = null!;
    [EditorField] public UIElementController settingsButton = null!;
    [EditorField] public Node levelText = null!;
    [EditorField] public UIElementController bossEndScreenContinue = null!;
    [EditorField] public UIImage soundImage = null!;
    [EditorField] public UIImage vibrationImage = null!;
    [EditorField] public Sprite soundEnable = null!;
    [EditorField] public Sprite soundDisable = null!;
    [EditorField] public Sprite vibrationEnable = null!;
    [EditorField] public Sprite vibrationDisable = null!;
    [EditorField] public Confetti confetti = null!;
    [EditorField] public CoinFlight coinFlight = null!;

    public static UIController Instance { get; private set; } = null!;

    private static GameConfig Config => GameController.Config;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnEnable()
    {
        GameActions.GameStarted += StartTheGameUI;
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= StartTheGameUI;
    }

    protected override void OnStart()
    {
        gameScorePart.CloseUI();
        _touchToStartLoopAnim = touchToStart.StartFadeLoop();
        skinUnlockScreenParent.CloseUI();

        // The unlock screen waits hidden: transparent backdrop (alphas recorded), pictures at scale 0.
        CompleteAll(skinUnlockBackground.FadeOut(null));
        skinUnlockImage.Minimize().Complete();
        skinUnlockedText.Minimize().Complete();
        skinBackEffect.Minimize().Complete();
        skinCover.Minimize().Complete();

        deathScreen.CloseUI();

        // Not completed: the continue control fades away while the level runs, inert from now on.
        bossEndScreenContinue.FadeOut(null);

        vibrationImage.Sprite = StoredSwitch.IsOn(StoreKeys.Vibration) ? vibrationEnable : vibrationDisable;
        soundImage.Sprite = StoredSwitch.IsOn(StoreKeys.Sound) ? soundEnable : soundDisable;
        skinSelectMenu.CloseUI();

        // The hint's hand sweeps for the life of the scene, hidden or not: from a sixth of the portrait width
        // left of the middle to as far right of it, the hint being kept in the middle of any window.
        var sweepEnd = (Platform.Screen.Width / 2f) + (ScreenInfo.ReferenceWidth / 6f);
        holdDragIcon.Node.TweenPositionX(sweepEnd, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        PlayEvents.RaiseScreenChanged(ScreenNames.Start, true);
    }

    public void StartGame()
    {
        // Killed, not completed: the labels stay at the alpha the pulse had reached.
        foreach (var handle in _touchToStartLoopAnim)
        {
            handle.Kill();
        }

        touchToStart.CloseUI();
        holdAndDrag.CloseUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Start, false);
        GameActions.RaiseGameStarted();
    }

    public void StartTheGameUI()
    {
        skinSelectOpenButton.CloseUI();
        settingsButton.CloseUI();
        levelText.SetActive(true);
        var level = (Platform.Store.GetInt(StoreKeys.TotalLevel) + 1).ToString(CultureInfo.InvariantCulture);
        var label = levelText.GetChild(0).GetComponent<UIText>()
            ?? throw new InvalidOperationException("the first child of levelText has no UIText");
        label.Text = "Level " + level;
        Platform.Analytics.LevelStarted(level);
    }

    public void ToggleSound()
    {
        StoredSwitch.Toggle(StoreKeys.Sound);

        // Flipped from the icon shown, not recomputed from the store.
        soundImage.Sprite = soundImage.Sprite == soundEnable ? soundDisable : soundEnable;
    }

    public void ToggleVibration()
    {
        StoredSwitch.Toggle(StoreKeys.Vibration);
        if (VibrationManager.VibrationEnabled)
        {
            // One pulse tells the player that vibration is back on.
            VibrationManager.RaiseVibrate();
        }

        vibrationImage.Sprite = vibrationImage.Sprite == vibrationEnable ? vibrationDisable : vibrationEnable;
    }

    public void OpenSkinSelectMenu()
    {
        HideStartControls();
        skinSelectMenu.OpenUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Skins, true);
    }

    public void CloseSkinSelectMenu()
    {
        skinSelectMenu.CloseUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Skins, false);
        ShowStartScreenIfUncovered();
    }

    public void OpenSettings()
    {
        HideStartControls();
        settingsButton.CloseUI();
        settingsMenu.OpenUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Settings, true);
    }

    public void CloseSettings()
    {
        // Opened from the pause overlay, the panel closes back onto the level: the start screen's buttons
        // belong to the start screen only.
        settingsMenu.CloseUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Settings, false);
        if (GameController.Instance.gameStarted)
        {
            return;
        }

        settingsButton.OpenUI();
        ShowStartScreenIfUncovered();
    }

    // Count-ups call these every frame: the labels take the numbers without a string each time.
    public void SetGameScoreText(int value) => gameScoreText.SetNumber("+", value);

    public void SetCoinText(int value) => coinText.SetNumber(string.Empty, value);

    public void OpenGameScorePart() => gameScorePart.OpenUI();

    /// The show over a won level's payout: confetti out of the win title, the paid coins flying into the
    /// counter. The count-up alone sets the numbers.
    public void CelebrateWin(int reward)
    {
        confetti.Burst();
        coinFlight.Fly(reward);
    }

    public void OpenDeathScreen() => StartTask(DeathScreen());

    /// The continue control becomes usable at once; its fade-in follows.
    public void OpenBossEndContinue()
    {
        bossEndScreenContinue.FadeOutBackWard(null);
        PlayEvents.RaiseScreenChanged(ScreenNames.Won, true);
    }

    public void Restart() => Platform.LoadScene(0);

    /// The unlock screen as a task for the caller to start: the front picture's fill shrinks from
    /// 1 - from to 1 - to once the picture has grown to full size.
    public IEnumerator<Wait> GetSkinUnlockScreen(float from, float to, bool skinUnlocked)
    {
        var fraction = from;
        unlockSkinBackImage.Sprite = SkinSystem.Instance.CurrentSkinImage();
        unlockSkinFrontImage.Sprite = SkinSystem.Instance.CurrentSkinImage();
        unlockSkinFrontImage.FillAmount = 1f - from;
        skinUnlockScreenParent.OpenUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.SkinUnlock, true);
        skinUnlockBackground.FadeOutBackWard(null);
        var growth = skinUnlockImage.NormalSize();
        skinCover.NormalSize();
        while (growth.IsPlaying)
        {
            yield return Wait.NextFrame;
        }

        var front = unlockSkinFrontImage;
        var reveal = Platform.Tweens.To(
                () => fraction,
                value =>
                {
                    fraction = value;
                    front.FillAmount = 1f - value;
                },
                to,
                Config.DurationOfSkinUnlockAnimation)
            .SetEase(Ease.OutQuad)
            .SetTarget(front.Node);
        while (reveal.IsPlaying)
        {
            yield return Wait.NextFrame;
        }

        if (skinUnlocked)
        {
            skinUnlockedText.NormalSize();
            skinBackEffect.NormalSize();

            // Whole now: "NEW SKIN!" says it, the progress caption would contradict it.
            skinProgressCaption.Minimize();
        }
    }

    private IEnumerator<Wait> DeathScreen()
    {
        // Reported at the failure itself, not when the screen appears.
        Platform.Analytics.LevelFinished(false, GameController.Instance._gameTotalPoints);
        yield return Wait.Seconds(1.5f);
        deathScreen.OpenUI();
        PlayEvents.RaiseScreenChanged(ScreenNames.Failed, true);
        deathScreen.StartFadeLoop();
    }

    // The prompt is a full-screen button: shown under a panel that is still open, a tap on the panel
    // would start the level behind it. The panel that closes last brings the start screen back.
    /// A screen of its own opens over the start screen (see <see cref="StartScreenCover"/>). The settings
    /// button goes too: such a screen has its own close button in that corner.
    public void CoverStartScreen()
    {
        _covers++;
        HideStartControls();
        settingsButton.CloseUI();
    }

    public void UncoverStartScreen()
    {
        _covers = Math.Max(0, _covers - 1);
        if (_covers == 0 && !IsShown(settingsMenu))
        {
            settingsButton.OpenUI();
        }

        ShowStartScreenIfUncovered();
    }

    // The hint goes with the prompt: its hand alone under a menu's backdrop would point at nothing.
    private void HideStartControls()
    {
        skinSelectOpenButton.CloseUI();
        touchToStart.CloseUI();
        holdAndDrag.CloseUI();
    }

    private void ShowStartScreenIfUncovered()
    {
        if (IsShown(skinSelectMenu) || IsShown(settingsMenu) || _covers > 0 || GameController.Instance.gameStarted)
        {
            return;
        }

        skinSelectOpenButton.OpenUI();
        touchToStart.OpenUI();
        holdAndDrag.OpenUI();
    }

    private static bool IsShown(UIElementController element) => (element.parentObj ?? element.Node).ActiveSelf;

    private static void CompleteAll(List<TweenHandle> handles)
    {
        foreach (var handle in handles)
        {
            handle.Complete();
        }
    }
}
