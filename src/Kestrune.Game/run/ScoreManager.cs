using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Score, multiplier, boost bar, bike sounds and the rider's faces of one run.</summary>
public sealed class ScoreManager : Script
{
    /// <summary>Each full segment raises the multiplier by one, up to this.</summary>
    public const int MaxMultiplier = 5;
    /// <summary>Fill added to the segment in progress at every held frame (per frame, not per second).</summary>
    const float FillPerFrame = 0.01f;
    const int SegmentCount = 4;
    const float ScoreStepSeconds = 0.05f;
    const float PulseScale = 1.2f;
    const float PulseSeconds = 0.25f;
    const float PulseWait = 0.26f;
    /// <summary>The multiplier at which the tutorial brings the traffic car and the tilt prompt.</summary>
    const int TutorialTrafficMultiplier = 4;

    // the labels are built once so a release or a rise writes no new string
    static readonly string[] MultiplierLabels = { "x0", "x1", "x2", "x3", "x4", "x5" };

    public static ScoreManager? Instance;

    public GameObject BoostBar = null!;
    public GameObject ScoreMultiplierText = null!;
    public GameObject ScoreText = null!;
    public AudioSource bikeIdleSound = null!;
    public AudioSource bikeSound = null!;
    public AudioSource bikeCrashSound = null!;
    public GameObject HappyFace = null!;
    public GameObject ScaredFace = null!;
    public GameObject WarningImage = null!;
    public GameObject guideText1 = null!, guideText2 = null!, guideText3 = null!;
    public GameObject tiltImage = null!;
    public GameObject welcomeScreen = null!;
    public GameObject Traffic = null!;
    public bool isGameOver;
    public bool isGamePause;
    public int score;

    internal int scoreMultiplier = 1;
    internal int boostBarFillCount;
    internal bool boostIncrement;
    Image? boostImage;
    bool scoreIncrementStatus;
    internal bool mouseDown;
    internal bool mouseUp;

    readonly Image?[] segments = new Image?[SegmentCount];
    GameObject? fullBarMarker;
    Text? multiplierText;
    Text? scoreText;
    ScoreStep? scoreStep;

    RoutinePool<MultiplierRise>? rises;

    protected override void OnLoad()
    {
        if (Instance is not { IsAlive: true }) Instance = this;
        rises = new RoutinePool<MultiplierRise>(() => new MultiplierRise(this));
        rises.Prewarm(1);
    }

    protected override void OnStart()
    {
        boostBarFillCount = 0;
        boostIncrement = false;
        score = 0;
        scoreMultiplier = 1;
        scoreIncrementStatus = false;

        if (GameManager.Instance.isTutorial) guideText1.SetActive(true);

        for (int i = 0; i < SegmentCount; i++) segments[i] = BoostBar.GetChild(i).GetComponent<Image>();
        fullBarMarker = BoostBar.GetChild(SegmentCount - 1).GetChild(0);
        multiplierText = ScoreMultiplierText.GetComponent<Text>();
        scoreText = ScoreText.GetComponent<Text>();
        boostImage = segments[0];
    }

    protected override void OnUpdate()
    {
        // the back key of a phone; the desktop never reports Android, so Escape stays the UI's
        if (isGameOver && Runtime.Platform.IsAndroid && Runtime.Input.IsKeyDown(Key.Escape) &&
            GameScene.Instance is { IsAlive: true } run)
            run.GotoMenu();

        int sound = Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus);
        if (sound == 1) SetBikeVolumes(1f);
        else if (sound == 0) SetBikeVolumes(0f);

        if (mouseDown)
        {
            FillBoostBar();
            PlayBikeSound();
        }
        else if (mouseUp)
        {
            ReleaseBoost();
        }

        if (!scoreIncrementStatus && !isGameOver && !isGamePause) IncrementScore();

        if (isGamePause || isGameOver) StopBikeSounds();
    }

    void SetBikeVolumes(float volume)
    {
        bikeSound.Volume = volume;
        bikeCrashSound.Volume = volume;
        bikeIdleSound.Volume = volume;
    }

    public void EnableMouseDown()
    {
        ShowHappyFace();
        mouseDown = true;
        mouseUp = false;
    }

    public void EnableMouseUp()
    {
        mouseDown = false;
        mouseUp = true;
    }

    /// <summary>Runs in every frame after a release until the next press. The segment in progress stays taken.</summary>
    void ReleaseBoost()
    {
        PlayIdleBikeSounds();
        HideHappyFace();
        boostBarFillCount = 0;
        if (boostImage is not null) boostImage.FillAmount = 0f;
        scoreMultiplier = 1;
        ShowMultiplier();
        if (fullBarMarker is not null)
        {
            fullBarMarker.SetActive(false);
            if (fullBarMarker.GetComponent<BlinkScript>() is { } blink) Runtime.Destroy(blink);
            // the blinking may have left the image switched off
            SetImage(fullBarMarker, true);
        }
    }

    /// <summary>Takes up the next segment when the last one was seen full.</summary>
    void IncrementBoostBar()
    {
        if (!boostIncrement && boostBarFillCount <= SegmentCount - 1)
        {
            if (boostImage is not null) boostImage.FillAmount = 0f;
            boostBarFillCount++;
            boostIncrement = true;
        }
        if (boostBarFillCount is >= 1 and <= SegmentCount) boostImage = segments[boostBarFillCount - 1];
    }

    /// <summary>One fill step per held frame.</summary>
    void FillBoostBar()
    {
        IncrementBoostBar();

        if (GameManager.Instance.isTutorial && guideText1.ActiveInHierarchy) guideText2.SetActive(true);

        if (boostImage is null) return;
        if (boostImage.FillAmount < 1f)
        {
            boostImage.FillAmount += FillPerFrame;
            return;
        }

        boostIncrement = false;
        // at x5 the rise would end at its first test: skipping it keeps a held full bar free of allocation
        if (scoreMultiplier < MaxMultiplier) StartRoutine(ScaleScoreMultiplier());
        if (boostBarFillCount == SegmentCount && fullBarMarker is not null)
        {
            fullBarMarker.SetActive(true);
            if (fullBarMarker.GetComponent<BlinkScript>() is null) fullBarMarker.AddComponent<BlinkScript>();
        }
    }

    /// <summary>The multiplier rises by one with a pulse of its text; a routine object reused from rise to rise.</summary>
    IEnumerator<Wait> ScaleScoreMultiplier() => rises?.Get() ?? new MultiplierRise(this).Ready();

    sealed class MultiplierRise(ScoreManager owner) : PooledRoutine
    {
        protected override bool Step(ref int state, out Wait wait)
        {
            wait = Wait.For(PulseWait);
            var tweens = owner.Runtime.Tweens;
            switch (state)
            {
                case 0:
                    if (owner.scoreMultiplier > MaxMultiplier - 1) return false;
                    owner.scoreMultiplier++;
                    owner.ShowMultiplier();
                    if (GameManager.Instance.isTutorial && owner.scoreMultiplier == TutorialTrafficMultiplier &&
                        owner.guideText1.ActiveInHierarchy && owner.guideText2.ActiveInHierarchy)
                        owner.BringTutorialTraffic();
                    tweens.ScaleXY(owner.ScoreMultiplierText, PulseScale, PulseScale, Pace.Over(PulseSeconds), Ease.Linear);
                    state = 1;
                    return true;
                case 1:
                    tweens.ScaleXY(owner.ScoreMultiplierText, 1f, 1f, Pace.Over(PulseSeconds), Ease.Linear);
                    state = 2;
                    return true;
                default:
                    return false;
            }
        }
    }

    void BringTutorialTraffic()
    {
        guideText1.SetActive(false);
        guideText2.SetActive(false);
        guideText3.SetActive(true);
        tiltImage.SetActive(true);
        if (Traffic.GetComponent<TrafficScript>() is { } spawner) spawner.Enabled = true;
    }

    void ShowMultiplier()
    {
        if (multiplierText is not null) multiplierText.Content = MultiplierLabels[scoreMultiplier];
    }

    /// <summary>Starts one score step; the same step object is reused, so starting one allocates nothing.</summary>
    void IncrementScore()
    {
        scoreStep ??= new ScoreStep(this);
        scoreStep.Reset();
        StartRoutine(scoreStep);
    }

    void FinishScoreStep()
    {
        score += scoreMultiplier;
        scoreText?.SetNumber(score);
        scoreIncrementStatus = false;
    }

    /// <summary>The score step as a routine: mark it waiting, wait 0.05 s, add the multiplier of that moment.</summary>
    sealed class ScoreStep : IEnumerator<Wait>
    {
        readonly ScoreManager owner;
        int stage;

        public ScoreStep(ScoreManager owner) => this.owner = owner;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (stage)
            {
                case 0:
                    stage = 1;
                    owner.scoreIncrementStatus = true;
                    Current = Wait.For(ScoreStepSeconds);
                    return true;
                case 1:
                    stage = 2;
                    owner.FinishScoreStep();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => stage = 0;
        public void Dispose() { }
    }

    public void PlayBikeSound()
    {
        if (!bikeSound.IsPlaying) bikeSound.Play();
        if (bikeIdleSound.IsPlaying) bikeIdleSound.Stop();
    }

    public void PlayIdleBikeSounds()
    {
        if (!bikeIdleSound.IsPlaying) bikeIdleSound.Play();
        if (bikeSound.IsPlaying) bikeSound.Stop();
    }

    public void StopBikeSounds()
    {
        bikeSound.Stop();
        bikeIdleSound.Stop();
    }

    public void PlayCrashSound()
    {
        if (!bikeCrashSound.IsPlaying) bikeCrashSound.Play();
    }

    // faces switch their image, never their object
    public void ShowHappyFace() => SetImage(HappyFace, true);
    public void HideHappyFace() => SetImage(HappyFace, false);

    public void ShowScareFace()
    {
        SetImage(ScaredFace, true);
        SetImage(WarningImage, true);
    }

    public void HideScareFace()
    {
        SetImage(ScaredFace, false);
        SetImage(WarningImage, false);
    }

    static void SetImage(GameObject? target, bool enabled)
    {
        if (target?.GetComponent<Image>() is { } image) image.Enabled = enabled;
    }

    /// <summary>The tutorial car reached the remover: the welcome screen comes over the ride, which goes on.</summary>
    public void ShowWelcomeScreen()
    {
        welcomeScreen.SetActive(true);
        guideText1.SetActive(false);
        guideText2.SetActive(false);
        guideText3.SetActive(false);
        tiltImage.SetActive(false);
    }

    /// <summary>The welcome screen's control: the same scene again, as an ordinary ride.</summary>
    public void FinishTutorial()
    {
        GameManager.Instance.isTutorial = false;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
    }
}
