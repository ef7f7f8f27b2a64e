/*
 * Drives the shop screen from the preference store: OnLoad fills the video counters and schedules
 * the first ad, then OnStart picks the stored bike and ShowBikes draws it. The arrows only move
 * bikeIndex and call ShowBikes again, which settles the unlock flag, the Drive button and the
 * stored choice together. The video path runs from ShowAd through the ad's reward event, which
 * counts down in the store and unlocks at zero. Unlock flags and counts live in the store; the
 * fields hold copies for display.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// The bike shop: one of six bikes at a time with its name, its price and the player's points. A
/// bike whose price the best score reaches is unlocked when shown; the others unlock after a number
/// of rewarded videos. Showing an unlocked bike makes it the bike of the next ride at once.
/// </summary>
public sealed class BikeShopScript : Script
{
    public const string RideScene = "GameScene";
    public const string MenuScene = "MainMenu";
    /// <summary>Scaled seconds between a click and the scene change, so the click is heard.</summary>
    const float SceneChangeDelay = 0.5f;
    /// <summary>The rewarded ad is asked for a moment after the shop opens.</summary>
    const float FirstLoadDelay = 0.5f;
    /// <summary>The bikes are numbered 1 to 6; bike 1 is bought with points only, the others also with videos.</summary>
    const int FirstBike = 1, LastBike = BikeModels.Count, FirstVideoBike = 2;

    public RewardedAd? rewardedAd;
    public GameObject bike1 = null!, bike2 = null!, bike3 = null!, bike4 = null!, bike5 = null!, bike6 = null!;
    public GameObject bike2_video = null!, bike3_video = null!, bike4_video = null!, bike5_video = null!, bike6_video = null!;
    public Text t_bike2 = null!, t_bike3 = null!, t_bike4 = null!, t_bike5 = null!, t_bike6 = null!;
    public GameObject yourPointsText = null!, bikePriceText = null!, bikeNameText = null!;
    public GameObject driveBtn = null!;
    /// <summary>
    /// Compared with the best score, which is never reduced here, so nothing is spent. With these
    /// values a best score of 10000 opens bikes 1 to 5, each when it is shown.
    /// </summary>
    public int bike1Price = 0, bike2Price = 2000, bike3Price = 5000, bike4Price = 7500, bike5Price = 10000, bike6Price = 20000;
    public string bike1Name = "Bolt", bike2Name = "Bolt", bike3Name = "Pegasus", bike4Name = "Pegasus", bike5Name = "Zeus", bike6Name = "Zeus";
    /// <summary>
    /// The bike on display, which may be locked; the stored CurrentBikeIndex changes only for an
    /// unlocked one.
    /// </summary>
    public int bikeIndex = 1;
    /// <summary>
    /// The bike whose video was last asked for, 0 for none; the reward handler credits this number,
    /// not bikeIndex.
    /// </summary>
    public int vid_val;
    public int v2_counter, v3_counter, v4_counter, v5_counter, v6_counter;
    public AudioSource clickSound = null!;

    /// <summary>The rewarded ad unit; set by the scene.</summary>
    public GameSettings Settings = new();

    /// <summary>Shows what unlocks a locked bike; the lock itself is the scene's. Optional.</summary>
    public GameObject? lockPanel;
    public Text? lockText;

    IPreferenceStore Store => Runtime.Preferences;

    protected override void OnLoad()
    {
        // Comes before the reads below and in OnStart, which take their counts, index and flags
        // from the same store.
        PreferenceKeys.WriteBikeShopDefaults(Store);
        vid_val = 0;
        for (int n = FirstVideoBike; n <= LastBike; n++) VideoButton(n).SetActive(false);
        for (int n = FirstVideoBike; n <= LastBike; n++)
        {
            SetCounter(n, Store.GetInt(VideoCountKey(n)));
            CountText(n).Content = CountLine(Counter(n));
        }
        Invoke(Load_Ads, FirstLoadDelay);
    }

    protected override void OnStart()
    {
        bikeIndex = Store.GetInt(PreferenceKeys.CurrentBikeIndex);
        ShowBikes();
    }

    protected override void OnDestroyed()
    {
        // The field is first filled by Load_Ads, after FirstLoadDelay, so a shop closed sooner may
        // have no ad to detach from.
        if (rewardedAd is { } ad) Unsubscribe(ad);
    }

    /// <summary>"Watch 4 videos to unlock it " (with the space at its end).</summary>
    public static string CountLine(int count) => "Watch " + count.ToString(CultureInfo.InvariantCulture) + " videos to unlock it ";

    void playClickSound()
    {
        // Exactly 1 means sound on; any other stored value keeps the click silent.
        if (Store.GetInt(PreferenceKeys.SoundStatus) == 1) clickSound.Play();
    }

    void ShowBikes()
    {
        int n = bikeIndex;
        SetText(yourPointsText, Store.GetInt(PreferenceKeys.HighScore1));
        for (int i = FirstBike; i <= LastBike; i++) Model(i).SetActive(false);
        for (int i = FirstVideoBike; i <= LastBike; i++) VideoButton(i).SetActive(false);
        // The per-number lookups below fall back to bike 6 and UnlockKey would index outside its
        // array, so a number outside 1 to 6 stops here with every model and video button hidden.
        if (n < FirstBike || n > LastBike)
        {
            ShowLock();
            return;
        }

        Model(n).SetActive(true);
        SetText(bikeNameText, Name(n));
        SetText(bikePriceText, Price(n));

        int points = Store.GetInt(PreferenceKeys.HighScore1);
        var drive = driveBtn.Require<Button>();
        if (n == 1)
        {
            // Bike 1 has no video button, so points alone decide; at its price of 0, a best score
            // of 0 is enough.
            if (points >= Price(1))
            {
                Store.SetInt(PreferenceKeys.Bike1Unlocked, 1);
                drive.Interactable = true;
            }
            else drive.Interactable = false;
        }
        else if (points < Price(n))
        {
            // Provisional: a best score of 6000 on bike 4 (7500) lands here, but the flag check
            // below undoes both lines if videos have already unlocked the bike.
            VideoButton(n).SetActive(true);
            drive.Interactable = false;
        }
        else
        {
            VideoButton(n).SetActive(false);
            Store.SetInt(UnlockKey(n), 1);
            drive.Interactable = true;
        }

        // Reads the flag after the points branch may have set it, so both ways of unlocking meet
        // here. A locked bike skips this and leaves the previous choice stored.
        if (Store.GetInt(UnlockKey(n)) == 1)
        {
            if (n == 1) Store.SetInt(PreferenceKeys.CurrentBikeIndex, 1);
            else
            {
                VideoButton(n).SetActive(false);
                Store.SetInt(PreferenceKeys.CurrentBikeIndex, n);
                drive.Interactable = true;
            }
        }

        // ShowBikes runs at every step, so the check keeps a model from gathering a second
        // rotation script.
        if (Model(n).GetComponent<BikeRotation>() is null) Model(n).AddComponent<BikeRotation>();
        // Last, because it reads the unlock flag that the lines above may just have written.
        ShowLock();
    }

    /// <summary>A locked bike shows the lock and what opens it; an unlocked one, or none, shows no lock.</summary>
    void ShowLock()
    {
        if (lockPanel is null) return;
        int n = bikeIndex;
        // The range test comes first so that UnlockKey is never asked for a bike outside its
        // array.
        bool locked = n >= FirstBike && n <= LastBike && Store.GetInt(UnlockKey(n)) != 1;
        lockPanel.SetActive(locked);
        if (!locked || lockText is null) return;
        string price = Price(n).ToString(CultureInfo.InvariantCulture) + " points";
        // Bike 1 shows its price alone, as Counter(1) would return bike 6's count. Bike 4 with one
        // video left reads "7500 points, or watch 1 video".
        lockText.Content = n == 1 ? price : price + ", or watch " + Counter(n).ToString(CultureInfo.InvariantCulture) + (Counter(n) == 1 ? " video" : " videos");
    }

    public void GoRight()
    {
        playClickSound();
        // Stops at the last bike instead of wrapping round; a click there just redraws bike 6.
        if (bikeIndex < LastBike) bikeIndex++;
        Runtime.Log.Write("Bike Indes : " + bikeIndex.ToString(CultureInfo.InvariantCulture));
        ShowBikes();
    }

    public void GoLeft()
    {
        playClickSound();
        if (bikeIndex > FirstBike) bikeIndex--;
        ShowBikes();
    }

    public void OpenGameScene()
    {
        playClickSound();
        StartRoutine(OpenDifferentScene(RideScene));
    }

    public void GotoMenu()
    {
        playClickSound();
        StartRoutine(OpenDifferentScene(MenuScene));
    }

    IEnumerator<Wait> OpenDifferentScene(string sceneName)
    {
        // The routine pauses here while the shop stays loaded; the scene is replaced only when it
        // resumes.
        yield return Wait.For(SceneChangeDelay);
        Runtime.Scenes.Load(sceneName);
    }

    // ---------------------------------------------------------------- rewarded videos

    /// <summary>A fresh rewarded ad in place of the last; the last is only let go, so a video on screen plays on.</summary>
    void Load_Ads()
    {
        rewardedAd = Runtime.Ads.CreateRewarded(Settings.RewardedAdUnit);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        // Requested only once the handlers are attached, so no early load event is missed.
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>
    /// Mirrors the list in Load_Ads; a handler added there needs its line here too.
    /// </summary>
    void Unsubscribe(RewardedAd ad)
    {
        ad.OnAdLoaded -= HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        ad.OnAdOpening -= HandleRewardedAdOpening;
        ad.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward -= HandleUserEarnedReward;
        ad.OnAdClosed -= HandleRewardedAdClosed;
    }

    /// <summary>The video button of bike <paramref name="val"/>: shows the ad as it is, loaded or not.</summary>
    public void ShowAd(int val)
    {
        rewardedAd?.Show();
        vid_val = val;
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) =>
        Runtime.Log.Write("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Runtime.Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        Runtime.Log.Write("HandleRewardBasedVideoOpened event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Runtime.Log.Write("HandleRewardBasedVideoStarted event received");

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        int n = vid_val;
        if (n >= FirstVideoBike && n <= LastBike)
        {
            // Counts down from the stored number, so progress carries over between visits: 4
            // becomes 3 and the label follows, while 1 becomes 0 and unlocks the bike below.
            int count = Store.GetInt(VideoCountKey(n)) - 1;
            SetCounter(n, count);
            CountText(n).Content = CountLine(count);
            Store.SetInt(VideoCountKey(n), count);
            if (count == 0)
            {
                VideoButton(n).SetActive(false);
                Store.SetInt(UnlockKey(n), 1);
                driveBtn.Require<Button>().Interactable = true;
                Store.SetInt(PreferenceKeys.CurrentBikeIndex, n);
            }
            // Refreshes the lock after the count and flag are stored; it describes the bike on
            // display.
            ShowLock();
        }
        Load_Ads();
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Runtime.Log.Write("HandleRewardBasedVideoClosed event received");
        // Also reached when the player closes the video without a reward; the count then stays as
        // it was.
        Load_Ads();
    }

    // ---------------------------------------------------------------- the six bikes by number

    GameObject Model(int n) => n switch { 1 => bike1, 2 => bike2, 3 => bike3, 4 => bike4, 5 => bike5, _ => bike6 };
    /// <summary>
    /// Starts at bike 2: any number not listed, 1 included, gives bike 6's button, so callers check
    /// the range first.
    /// </summary>
    GameObject VideoButton(int n) => n switch { 2 => bike2_video, 3 => bike3_video, 4 => bike4_video, 5 => bike5_video, _ => bike6_video };
    Text CountText(int n) => n switch { 2 => t_bike2, 3 => t_bike3, 4 => t_bike4, 5 => t_bike5, _ => t_bike6 };
    int Price(int n) => n switch { 1 => bike1Price, 2 => bike2Price, 3 => bike3Price, 4 => bike4Price, 5 => bike5Price, _ => bike6Price };
    string Name(int n) => n switch { 1 => bike1Name, 2 => bike2Name, 3 => bike3Name, 4 => bike4Name, 5 => bike5Name, _ => bike6Name };
    /// <summary>
    /// Bike 1 is at index 0, so n must be 1 to 6.
    /// </summary>
    static string UnlockKey(int n) => PreferenceKeys.BikeUnlocked[n - 1];
    /// <summary>
    /// Video counts start with bike 2 at index 0, so n must be 2 to 6; bike 1 would give index -1
    /// and throw.
    /// </summary>
    static string VideoCountKey(int n) => PreferenceKeys.BikeTotVideo[n - 2];

    int Counter(int n) => n switch { 2 => v2_counter, 3 => v3_counter, 4 => v4_counter, 5 => v5_counter, _ => v6_counter };

    void SetCounter(int n, int value)
    {
        switch (n)
        {
            case 2: v2_counter = value; break;
            case 3: v3_counter = value; break;
            case 4: v4_counter = value; break;
            case 5: v5_counter = value; break;
            default: v6_counter = value; break;
        }
    }

    static void SetText(GameObject target, int value) => SetText(target, value.ToString(CultureInfo.InvariantCulture));

    static void SetText(GameObject target, string content)
    {
        // An object without a Text component is passed over silently.
        if (target.GetComponent<Text>() is { } text) text.Content = content;
    }
}
