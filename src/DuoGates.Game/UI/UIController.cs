using System.Numerics;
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
/// reachable only while its button is shown. Which screen is up is the flow's stack; the actions push and
/// pop this controller's screens on it.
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
    [EditorField] public ScreenFlow flow = null!;

    // This controller's screens on the flow, in the order a level goes through them.
    [EditorField] public Screen startScreen = null!;
    [EditorField] public Screen skinMenuScreen = null!;
    [EditorField] public Screen settingsScreen = null!;
    [EditorField] public Screen playingScreen = null!;
    [EditorField] public Screen dyingScreen = null!;
    [EditorField] public Screen deadScreen = null!;
    [EditorField] public Screen finaleScreen = null!;
    [EditorField] public Screen wonScreen = null!;
    [EditorField] public Screen skinUnlockScreen = null!;
    [EditorField] public Node payoutSumPanel = null!;
    [EditorField] public UIText payoutSum = null!;

    // The sum pops in from this fraction of its size.
    private const float SumPopFrom = 0.4f;
    private const float SumPopSeconds = 0.35f;

    public static UIController Instance { get; private set; } = null!;

    private static GameConfig Config => GameController.Config;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnEnable()
    {
        GameActions.GameStarted += StartTheGameUI;
        GameActions.GameFinishAnimationStarted += GameFinishAnimationStarted;
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= StartTheGameUI;
        GameActions.GameFinishAnimationStarted -= GameFinishAnimationStarted;
    }

    protected override void OnStart()
    {
        gameScorePart.CloseUI();
        flow.Push(startScreen);
        payoutSumPanel.SetActive(false);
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
    }

    public void StartGame()
    {
        // Killed, not completed: the labels stay at the alpha the pulse had reached.
        foreach (var handle in _touchToStartLoopAnim)
        {
            handle.Kill();
        }

        flow.Replace(startScreen, playingScreen);
        GameActions.RaiseGameStarted();
    }

    public void StartTheGameUI()
    {
        // A start raised by other code than the prompt goes to the level screen all the same.
        flow.Replace(startScreen, playingScreen);
        var level = ShownLevel.Number.ToString(CultureInfo.InvariantCulture);
        var label = levelText.GetChild(0).GetComponent<UIText>()
            ?? throw new InvalidOperationException("the first child of levelText has no UIText");
        label.Text = "Level " + level;
        Platform.Analytics.LevelStarted(level);
    }

    public void ToggleSound()
    {
        StoredSwitch.Toggle(StoreKeys.Sound);
        PlayEvents.RaiseSwitchFlipped(StoreKeys.Sound, SoundManager.SoundEnabled);

        // Flipped from the icon shown, not recomputed from the store.
        soundImage.Sprite = soundImage.Sprite == soundEnable ? soundDisable : soundEnable;
    }

    public void ToggleVibration()
    {
        StoredSwitch.Toggle(StoreKeys.Vibration);
        PlayEvents.RaiseSwitchFlipped(StoreKeys.Vibration, VibrationManager.VibrationEnabled);
        if (VibrationManager.VibrationEnabled)
        {
            // One pulse tells the player that vibration is back on.
            VibrationManager.RaiseVibrate();
        }

        vibrationImage.Sprite = vibrationImage.Sprite == vibrationEnable ? vibrationDisable : vibrationEnable;
    }

    public void OpenSkinSelectMenu() => flow.Push(skinMenuScreen);

    public void CloseSkinSelectMenu() => flow.Pop(skinMenuScreen);

    public void OpenSettings() => flow.Push(settingsScreen);

    public void CloseSettings() => flow.Pop(settingsScreen);

    // Count-ups call these every frame: the labels take the numbers without a string each time.
    public void SetGameScoreText(int value) => gameScoreText.SetNumber("+", value);

    public void SetCoinText(int value) => coinText.SetNumber(string.Empty, value);

    public void OpenGameScorePart() => gameScorePart.OpenUI();

    /// The show over a won level's count-up: confetti out of the win title. The count-up alone sets the numbers.
    public void CelebrateWin() => confetti.Burst();

    /// The sum a won level pays, before it is counted: the level's points times the paying multiplier.
    public void ShowPayoutSum(int points, float multiplier, int reward)
    {
        payoutSum.Text = PayoutSum(points, multiplier, reward);
        payoutSumPanel.SetActive(true);
        payoutSumPanel.LocalScale = new Vector3(SumPopFrom, SumPopFrom, 1f);
        payoutSumPanel.TweenLocalScale(Vector3.One, SumPopSeconds).SetEase(Ease.OutBack);
    }

    /// "45 × 2.5X = 112", with "." whatever the player's language, as the platforms' signs have it.
    internal static string PayoutSum(int points, float multiplier, int reward) =>
        string.Format(CultureInfo.InvariantCulture, "{0} \u00D7 {1:0.0}X = {2}", points, multiplier, reward);

    /// The coins of a won level fly into the counter in step with its count-up, which starts in `countUpIn` seconds.
    public void FlyCoins(int reward, float countUpIn, float countUpSeconds) => coinFlight.Fly(reward, countUpIn, countUpSeconds);

    public void OpenDeathScreen() => StartTask(DeathScreen());

    /// The continue control becomes usable at once; its fade-in follows.
    public void OpenBossEndContinue()
    {
        bossEndScreenContinue.FadeOutBackWard(null);
        flow.Replace(finaleScreen, wonScreen);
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
        flow.Push(skinUnlockScreen);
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
            PlayEvents.RaiseSkinUnlocked();

            // Whole now: "NEW SKIN!" says it, the progress caption would contradict it.
            skinProgressCaption.Minimize();
        }
    }

    private IEnumerator<Wait> DeathScreen()
    {
        // Reported at the failure itself, not when the screen appears.
        Platform.Analytics.LevelFinished(false, GameController.Instance._gameTotalPoints);
        flow.Replace(playingScreen, dyingScreen);
        yield return Wait.Seconds(1.5f);
        flow.Replace(dyingScreen, deadScreen);
        deathScreen.StartFadeLoop();
    }

    private void GameFinishAnimationStarted() => flow.Replace(playingScreen, finaleScreen);

    private static void CompleteAll(List<TweenHandle> handles)
    {
        foreach (var handle in handles)
        {
            handle.Complete();
        }
    }
}
