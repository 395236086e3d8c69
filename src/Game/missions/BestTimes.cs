using System.Collections.Concurrent;
using System.Globalization;
using CamberCity.Game.Core;
using CamberCity.Platform.Storage;

namespace CamberCity.Game.Missions;

/// <summary>What a won run left in the save: its time, the best before it, and for street-X the scores.</summary>
public readonly record struct RunResult(float Seconds, float PreviousBest, bool IsNewBest, int Score, int BestScore)
{
    public bool HadBest => PreviousBest > 0f;
}

/// <summary>
/// The player's best run of every mission, kept under the mission's name: the fastest winning time and, for
/// street-X, the highest winning score. A mission never won has neither. Values that cannot be a time (zero,
/// negative, not a number) count as missing, so a damaged key is simply beaten by the next win.
/// </summary>
public static class BestTimes
{
    // The keys of every mission asked about, made once: a start panel asks each time the car drives into a zone.
    private static readonly ConcurrentDictionary<string, string> s_timeKeys = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> s_scoreKeys = new(StringComparer.Ordinal);

    public static string TimeKey(string mission) => s_timeKeys.GetOrAdd(mission, static m => SaveKeys.BestTimePrefix + m);
    public static string ScoreKey(string mission) => s_scoreKeys.GetOrAdd(mission, static m => SaveKeys.BestScorePrefix + m);

    /// <summary>The best time in seconds, or 0 when there is none.</summary>
    public static float BestTime(IKeyValueStore store, string mission)
    {
        float t = store.GetFloat(TimeKey(mission), 0f);
        return float.IsFinite(t) && t > 0f ? t : 0f;
    }

    /// <summary>The best street-X score, or 0 when there is none.</summary>
    public static int BestScore(IKeyValueStore store, string mission) => Math.Max(0, store.GetInt(ScoreKey(mission), 0));

    /// <summary>Keeps a won run: a faster time replaces the best, a higher score replaces the best score.</summary>
    /// <param name="score">The run's score, or a negative number for kinds that keep none.</param>
    public static RunResult Record(IKeyValueStore store, string mission, float seconds, int score = -1)
    {
        float previous = BestTime(store, mission);
        bool faster = float.IsFinite(seconds) && seconds > 0f && (previous <= 0f || seconds < previous);
        if (faster) store.SetFloat(TimeKey(mission), seconds);
        int bestScore = BestScore(store, mission);
        if (score > bestScore)
        {
            bestScore = score;
            store.SetInt(ScoreKey(mission), score);
        }
        return new RunResult(seconds, previous, faster, score, bestScore);
    }

    /// <summary>"1:05.3" for 65.3 s, "42.0" under a minute; "--" for none.</summary>
    public static string Format(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return "--";
        int tenths = (int)MathF.Round(seconds * 10f);
        int minutes = tenths / 600;
        int rest = tenths % 600;
        var inv = CultureInfo.InvariantCulture;
        return minutes > 0
            ? minutes.ToString(inv) + ":" + (rest / 10).ToString("00", inv) + "." + (rest % 10).ToString(inv)
            : (rest / 10).ToString(inv) + "." + (rest % 10).ToString(inv);
    }

    /// <summary>The line a panel shows for a mission: "Best 1:05.3", with the score for street-X; empty when never won.</summary>
    public static string Line(IKeyValueStore store, string mission)
    {
        float t = BestTime(store, mission);
        if (t <= 0f) return "";
        int score = BestScore(store, mission);
        return score > 0
            ? "Best " + Format(t) + "   ·   best score " + score.ToString("N0", CultureInfo.InvariantCulture)
            : "Best " + Format(t);
    }
}
