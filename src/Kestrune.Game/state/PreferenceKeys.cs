using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Every key the game keeps in the preference store, and the first-run values.</summary>
public static class PreferenceKeys
{
    public const string PlayerName1 = "PlayerName1";
    public const string PlayerName2 = "PlayerName2";
    public const string PlayerName3 = "PlayerName3";
    public const string HighScore1 = "HighScore1";
    public const string HighScore2 = "HighScore2";
    public const string HighScore3 = "HighScore3";
    public const string CurrentBikeIndex = "CurrentBikeIndex";
    public const string SoundStatus = "SoundStatus";
    public const string Counter = "counter";
    public const string Bike1Unlocked = "Bike1Unlocked";
    public const string Bike2Unlocked = "Bike2Unlocked";
    public const string Bike3Unlocked = "Bike3Unlocked";
    public const string Bike4Unlocked = "Bike4Unlocked";
    public const string Bike5Unlocked = "Bike5Unlocked";
    public const string Bike6Unlocked = "Bike6Unlocked";
    public const string Bike2TotVideo = "Bike2TotVideo";
    public const string Bike3TotVideo = "Bike3TotVideo";
    public const string Bike4TotVideo = "Bike4TotVideo";
    public const string Bike5TotVideo = "Bike5TotVideo";
    public const string Bike6TotVideo = "Bike6TotVideo";

    /// <summary>Score keys of places 1 to 3, best first.</summary>
    public static readonly string[] HighScores = { HighScore1, HighScore2, HighScore3 };
    /// <summary>Name keys of places 1 to 3, best first.</summary>
    public static readonly string[] PlayerNames = { PlayerName1, PlayerName2, PlayerName3 };
    /// <summary>Unlock flags of bikes 1 to 6.</summary>
    public static readonly string[] BikeUnlocked = { Bike1Unlocked, Bike2Unlocked, Bike3Unlocked, Bike4Unlocked, Bike5Unlocked, Bike6Unlocked };
    /// <summary>Video counts of bikes 2 to 6.</summary>
    public static readonly string[] BikeTotVideo = { Bike2TotVideo, Bike3TotVideo, Bike4TotVideo, Bike5TotVideo, Bike6TotVideo };
    /// <summary>Videos to watch for bikes 2 to 6 on a first visit to the shop.</summary>
    public static readonly int[] FirstVideoCounts = { 4, 6, 8, 10, 12 };

    /// <summary>The main menu's first-run values, each written only when its key is absent.</summary>
    public static void WriteMainMenuDefaults(IPreferenceStore store)
    {
        for (int i = 0; i < 3; i++) SetIfAbsent(store, PlayerNames[i], "player" + (i + 1));
        for (int i = 0; i < 3; i++) SetIfAbsent(store, HighScores[i], 0);
        SetIfAbsent(store, CurrentBikeIndex, 1);
        SetIfAbsent(store, SoundStatus, 1);
    }

    /// <summary>The bike shop's first-run values: video counts while "counter" reads 0, then the unlock flags when absent.</summary>
    public static void WriteBikeShopDefaults(IPreferenceStore store)
    {
        if (store.GetInt(Counter) == 0)
        {
            for (int i = 0; i < BikeTotVideo.Length; i++) store.SetInt(BikeTotVideo[i], FirstVideoCounts[i]);
            store.SetInt(Counter, 1);
        }
        WriteBikeUnlockDefaults(store);
    }

    /// <summary>Bike 1 unlocked, bikes 2 to 6 locked, each only when absent.</summary>
    public static void WriteBikeUnlockDefaults(IPreferenceStore store)
    {
        SetIfAbsent(store, Bike1Unlocked, 1);
        for (int i = 1; i < BikeUnlocked.Length; i++) SetIfAbsent(store, BikeUnlocked[i], 0);
    }

    static void SetIfAbsent(IPreferenceStore store, string key, int value)
    {
        if (!store.HasKey(key)) store.SetInt(key, value);
    }

    static void SetIfAbsent(IPreferenceStore store, string key, string value)
    {
        if (!store.HasKey(key)) store.SetString(key, value);
    }
}
