using Kestrune.Engine;

namespace Kestrune.Game.Players;

/// <summary>
/// What stored progress must keep through any play: the file on disk reads back, the three scores stay
/// in order and no place's score falls, an unlocked bike stays unlocked, a video count never rises,
/// and no name holds a control character. Remembers the last values it saw to tell a fall.
/// </summary>
public sealed class ProgressRules
{
    static readonly string[] UnlockKeys = PreferenceKeys.BikeUnlocked;
    static readonly string[] VideoKeys = PreferenceKeys.BikeTotVideo;

    readonly int[] scores = new int[3];
    readonly int[] unlocked = new int[UnlockKeys.Length];
    readonly int?[] videos = new int?[VideoKeys.Length];

    public long Checked { get; private set; }

    /// <summary>Null when every rule holds; else the first broken one, in words.</summary>
    public string? Check(IPreferenceStore store, Func<string?>? storeProblem)
    {
        if (storeProblem is not null)
        {
            Checked++;
            if (storeProblem() is string problem) return $"the stored file does not read back: {problem}";
        }

        for (int i = 0; i < 3; i++)
        {
            int s = store.GetInt(PreferenceKeys.HighScores[i]);
            Checked++;
            if (s < scores[i]) return $"{PreferenceKeys.HighScores[i]} fell from {scores[i]} to {s}";
            scores[i] = s;
            Checked++;
            if (i > 0 && s > scores[i - 1]) return $"{PreferenceKeys.HighScores[i]} ({s}) is above {PreferenceKeys.HighScores[i - 1]} ({scores[i - 1]})";
            Checked++;
            if (Printable.HasControlCharacters(store.GetString(PreferenceKeys.PlayerNames[i])))
                return $"{PreferenceKeys.PlayerNames[i]} holds a control character: {Printable.Escape(store.GetString(PreferenceKeys.PlayerNames[i]))}";
        }

        for (int i = 0; i < UnlockKeys.Length; i++)
        {
            int v = store.GetInt(UnlockKeys[i]);
            Checked++;
            if (unlocked[i] == 1 && v != 1) return $"{UnlockKeys[i]} went back from 1 to {v}";
            unlocked[i] = v;
        }

        for (int i = 0; i < VideoKeys.Length; i++)
        {
            if (!store.HasKey(VideoKeys[i])) continue;
            int v = store.GetInt(VideoKeys[i]);
            Checked++;
            if (videos[i] is int before && v > before) return $"{VideoKeys[i]} rose from {before} to {v}";
            videos[i] = v;
        }
        return null;
    }
}
