using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The three best scores with their names: insertion at game over, naming from the game-over screen.</summary>
public sealed partial class GameScene
{
    const string Placeholder1 = "player1";
    const string Placeholder2 = "player2";
    const string Placeholder3 = "player3";

    public const string SaveLabel = "SAVE";
    public const string SavedLabel = "SAVED";

    /// <summary>The place (1 to 3) this run's score went to at game over; 0 while it has entered none.</summary>
    public int enteredPlace;
    /// <summary>The save control's label: it says the name is saved until the text changes again.</summary>
    public Text? saveNameLabel;
    string? savedName;

    IPreferenceStore Store => Runtime.Preferences;
    int RunScore => Score?.score ?? 0;
    InputField? NameField => PlayerNameText.GetComponent<InputField>();

    /// <summary>Puts the run's score into the table. A score equal to a stored one stays below it.</summary>
    void SortHighScore()
    {
        int s = RunScore;
        enteredPlace = 0;
        if (s > Store.GetInt(PreferenceKeys.HighScore1))
        {
            enteredPlace = 1;
            if (playerName.Length == 0) playerName = Placeholder1;
            if (NameField is { } field) field.Text = playerName;
            LogStoredNames();
            int oldScore1 = Store.GetInt(PreferenceKeys.HighScore1);
            string oldName1 = StoredName(PreferenceKeys.PlayerName1);
            int oldScore2 = Store.GetInt(PreferenceKeys.HighScore2);
            string oldName2 = StoredName(PreferenceKeys.PlayerName2);
            Runtime.Log.Write("Player Name : " + playerName);
            Store.SetInt(PreferenceKeys.HighScore1, s);
            Store.SetString(PreferenceKeys.PlayerName1, playerName);
            Store.SetInt(PreferenceKeys.HighScore2, oldScore1);
            Store.SetString(PreferenceKeys.PlayerName2, oldName1);
            Store.SetInt(PreferenceKeys.HighScore3, oldScore2);
            Store.SetString(PreferenceKeys.PlayerName3, oldName2);
        }
        else if (s > Store.GetInt(PreferenceKeys.HighScore2))
        {
            enteredPlace = 2;
            if (playerName.Length == 0) playerName = Placeholder2;
            int oldScore2 = Store.GetInt(PreferenceKeys.HighScore2);
            string oldName2 = StoredName(PreferenceKeys.PlayerName2);
            Store.SetInt(PreferenceKeys.HighScore2, s);
            Store.SetString(PreferenceKeys.PlayerName2, playerName);
            Store.SetInt(PreferenceKeys.HighScore3, oldScore2);
            Store.SetString(PreferenceKeys.PlayerName3, oldName2);
        }
        else if (s > Store.GetInt(PreferenceKeys.HighScore3))
        {
            enteredPlace = 3;
            if (playerName.Length == 0) playerName = Placeholder3;
            Store.SetInt(PreferenceKeys.HighScore3, s);
            Store.SetString(PreferenceKeys.PlayerName3, playerName);
        }
    }

    /// <summary>The game-over screen: this run, the best score after the insertion, the name.</summary>
    void SetGameOverStats()
    {
        SetText(ScoreText, RunScore);
        SetText(HighScoreText, Store.GetInt(PreferenceKeys.HighScore1));
        if (NameField is { } field) field.Text = playerName;
    }

    /// <summary>
    /// Names the run's entry: the place its score went to at game over. A tie stays below the score it
    /// equals, so the name goes where the run is, never onto the earlier rider's row; a run that entered
    /// no place names nothing.
    /// </summary>
    public void SavePlayerName()
    {
        var field = NameField;
        playerName = Printable.WithoutControlCharacters(field?.Text ?? playerName);
        if (field is not null) field.Text = playerName;

        switch (enteredPlace)
        {
            case 1:
                Store.SetString(PreferenceKeys.PlayerName1, playerName);
                LogStoredNames();
                break;
            case 2: Store.SetString(PreferenceKeys.PlayerName2, playerName); break;
            case 3: Store.SetString(PreferenceKeys.PlayerName3, playerName); break;
            default: return;
        }
        savedName = playerName;
        if (saveNameLabel is not null) saveNameLabel.Content = SavedLabel;
    }

    /// <summary>Leaving the name (the field loses focus, "Ride again", "Menu") keeps what was typed.</summary>
    public void ConfirmTypedName()
    {
        if (enteredPlace == 0 || NameField is not { } field) return;
        if (!string.Equals(field.Text, savedName ?? playerName, StringComparison.Ordinal)) SavePlayerName();
    }

    protected override void OnUpdate()
    {
        // a change after saving: the control offers to save again
        if (savedName is not null && saveNameLabel is not null && NameField is { } field
            && !string.Equals(field.Text, savedName, StringComparison.Ordinal))
        {
            savedName = null;
            saveNameLabel.Content = SaveLabel;
        }
    }

    /// <summary>A stored name as it moves down the table: a file edited by hand may hold control characters; they stay behind.</summary>
    string StoredName(string key) => Printable.WithoutControlCharacters(Store.GetString(key));

    void LogStoredNames()
    {
        Runtime.Log.Write("Player1Name : " + Store.GetString(PreferenceKeys.PlayerName1));
        Runtime.Log.Write("Player2Name : " + Store.GetString(PreferenceKeys.PlayerName2));
        Runtime.Log.Write("Player3Name : " + Store.GetString(PreferenceKeys.PlayerName3));
    }

    static void SetText(GameObject target, int value)
    {
        if (target.GetComponent<Text>() is { } text) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
