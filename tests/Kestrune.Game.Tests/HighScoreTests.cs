/*
 * Checks where a finished run enters the three-place high score table, which name goes with it,
 * and what the game over screen and the log then show. Tables are written as short strings:
 * StoreTable puts one into the preference store, a ride is ended by setting the score and calling
 * GameOver, and ReadTable turns the store back into the same form for comparison. Most cases then
 * type a name and call SavePlayerName.
 */
using Kestrune.Game.Tests.Fixtures;

namespace Kestrune.Game.Tests;

public class HighScoreTests
{
    const string FirstRun = "0 player1|0 player2|0 player3";
    const string Table = "100 Ann|50 Ben|20 Cy";

    /// <summary>Stores a table written as "score name|score name|score name", best first.</summary>
    static void StoreTable(RunFixture f, string table)
    {
        var places = table.Split('|');
        for (int i = 0; i < 3; i++)
        {
            // Splitting on the space keeps only the first word of a name, so names in these tables
            // must contain neither a space nor a bar.
            var parts = places[i].Split(' ');
            f.Store.SetInt(PreferenceKeys.HighScores[i], int.Parse(parts[0]));
            f.Store.SetString(PreferenceKeys.PlayerNames[i], parts[1]);
        }
    }

    /// <summary>
    /// Writes the form StoreTable reads. An empty name leaves its separating space, as in "70 ".
    /// </summary>
    static string ReadTable(RunFixture f)
    {
        var places = new string[3];
        for (int i = 0; i < 3; i++)
            places[i] = f.Store.GetInt(PreferenceKeys.HighScores[i]) + " " + f.Store.GetString(PreferenceKeys.PlayerNames[i]);
        return string.Join('|', places);
    }

    /// <summary>
    /// The order matters: Ride writes the first-run values, so the table must be stored after it,
    /// and the score is set after the first frame so that start-up work cannot overwrite it.
    /// </summary>
    static RunFixture EndRunWith(string table, int score)
    {
        var f = RunFixture.Ride();
        StoreTable(f, table);
        f.Frames(1);
        f.Score.score = score;
        f.Run.GameOver();
        return f;
    }

    /// <summary>
    /// With Table and 70, the run beats Ben's 50 but not Ann's 100: it takes place 2 as "player2",
    /// Ben moves to place 3 and Cy drops out. Saving "Zed" then changes place 2 alone.
    /// </summary>
    [Theory]
    // first run ever: the old places move down with their names, "player3" drops out
    [InlineData(FirstRun, 120, "120 player1|0 player1|0 player2", "120 Zed|0 player1|0 player2")]
    [InlineData(Table, 150, "150 player1|100 Ann|50 Ben", "150 Zed|100 Ann|50 Ben")]
    [InlineData(Table, 70, "100 Ann|70 player2|50 Ben", "100 Ann|70 Zed|50 Ben")]
    [InlineData(Table, 30, "100 Ann|50 Ben|30 player3", "100 Ann|50 Ben|30 Zed")]
    // a tie stays below the score it equals, and the name follows the run there: Ann keeps her row
    [InlineData(Table, 100, "100 Ann|100 player2|50 Ben", "100 Ann|100 Zed|50 Ben")]
    [InlineData("2 Amy|0 player1|0 player2", 2, "2 Amy|2 player2|0 player1", "2 Amy|2 Zed|0 player1")]
    // a tie that enters no place names no one
    [InlineData(Table, 20, Table, Table)]
    [InlineData(FirstRun, 0, FirstRun, FirstRun)]
    [InlineData(Table, 10, Table, Table)]
    public void A_run_enters_the_table_and_its_saved_name_lands_on_the_place_it_entered(
        string before, int score, string afterGameOver, string afterNaming)
    {
        var f = EndRunWith(before, score);
        Assert.Equal(afterGameOver, ReadTable(f));

        f.NameField.Text = "Zed";
        f.Run.SavePlayerName();

        Assert.Equal(afterNaming, ReadTable(f));
        Assert.Equal("Zed", f.Run.playerName);
    }

    /// <summary>
    /// A run of 150 is its own best, 70 leaves Ann's 100 as best, and 10 enters no place, so the
    /// name field is empty.
    /// </summary>
    [Theory]
    [InlineData(150, "150", "player1")]
    [InlineData(70, "100", "player2")]
    [InlineData(10, "100", "")]
    public void The_game_over_screen_shows_the_run_the_best_score_after_insertion_and_the_name(int score, string best, string name)
    {
        var f = EndRunWith(Table, score);

        Assert.Equal(score.ToString(), f.OverScore.Content);
        Assert.Equal(best, f.OverBest.Content);
        Assert.Equal(name, f.NameField.Text);
    }

    [Fact]
    public void A_new_best_logs_the_old_names_and_the_new_one()
    {
        var f = EndRunWith(Table, 150);

        // The first three lines hold the names from before the insertion, so Cy is still listed
        // although the run has pushed him out.
        Assert.Equal(new[] { "Player1Name : Ann", "Player2Name : Ben", "Player3Name : Cy", "Player Name : player1" }, f.Log.Lines);
    }

    [Fact]
    public void Naming_place_1_logs_the_stored_names_after_the_rename()
    {
        var f = EndRunWith(Table, 150);
        // Drops the lines GameOver logged, so the exact comparison covers the rename alone.
        f.Log.Clear();
        f.NameField.Text = "Zed";
        f.Run.SavePlayerName();

        Assert.Equal(new[] { "Player1Name : Zed", "Player2Name : Ann", "Player3Name : Ben" }, f.Log.Lines);
    }

    /// <summary>
    /// The second save must hit place 2 again, so the place entered has to outlast the first save.
    /// </summary>
    [Fact]
    public void Saving_again_stores_the_latest_text_and_an_empty_name_stays_empty()
    {
        var f = EndRunWith(Table, 70);
        f.NameField.Text = "First";
        f.Run.SavePlayerName();
        f.NameField.Text = "";
        f.Run.SavePlayerName();

        Assert.Equal("100 Ann|70 |50 Ben", ReadTable(f));
    }

    /// <summary>
    /// No place has been entered when the name is saved, so it must be kept until GameOver inserts
    /// the run, where it replaces "player2".
    /// </summary>
    [Fact]
    public void A_name_saved_before_the_game_over_is_used_instead_of_the_placeholder()
    {
        var f = RunFixture.Ride();
        StoreTable(f, Table);
        f.Frames(1);
        f.NameField.Text = "Early";
        f.Run.SavePlayerName();
        f.Score.score = 70;
        f.Run.GameOver();

        Assert.Equal("100 Ann|70 Early|50 Ben", ReadTable(f));
    }

    [Fact]
    public void Names_moving_down_the_table_leave_control_characters_behind_and_the_log_shows_them_escaped()
    {
        var f = RunFixture.Ride();
        StoreTable(f, Table);
        // Written after StoreTable so that it replaces "Ann". The name holds an escape and a bell
        // character around printable text; only those two vanish when it moves to place 2.
        f.Store.SetString(PreferenceKeys.PlayerName1, "A\u001b]0;owned\u0007nn");
        f.Frames(1);
        f.Score.score = 150;
        f.Run.GameOver();

        Assert.Equal("A]0;ownednn", f.Store.GetString(PreferenceKeys.PlayerName2));
        // The verbatim string expects a literal backslash and code in the log, not the control
        // character itself, which the next check rules out for each line.
        Assert.Contains(@"Player1Name : A\u001B]0;owned\u0007nn", f.Log.Lines);
        Assert.DoesNotContain(f.Log.Lines, l => Kestrune.Engine.Printable.HasControlCharacters(l));
    }
}
