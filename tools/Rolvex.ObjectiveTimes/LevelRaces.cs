using System.Globalization;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.ObjectiveTimes;

/// <summary>
/// The races of a level as the player meets them, headless and seeded: race r of a level runs its master line with
/// 6 − r marbles, and the player's time is its finish time in centiseconds, as the objectives receive it. A race in
/// which the player's marble comes last (eliminated) is played again, as the player would, with the next attempt's
/// seed, up to <see cref="Attempts"/> times. With power-ups the player's marble fires what it owns by a fixed rule
/// (<see cref="PowerupRule"/>): SPEED below 6 m/s in a first attempt, and 1 m/s lower in each attempt after a lost
/// race, as a player who lost a race with a push fires more carefully.
/// </summary>
public static class LevelRaces
{
    public const int RacesPerLevel = 5;
    public const int Attempts = 4;
    public const float MaxRaceSeconds = 240f;
    static readonly string DataDir = Path.Combine(Path.GetTempPath(), "rolvex-race-harness");

    /// <summary>The speed below which the player fires SPEED in an attempt at a race.</summary>
    public static float FireBelowSpeed(int attempt) => 6f - attempt;

    /// <summary>The harness seed of one attempt at a race: one per run seed, master line and attempt.</summary>
    public static int RaceSeed(int seed, int masterLine, int attempt) => (seed * 1000 + masterLine) * 10 + attempt;

    /// <summary>The player's times in the races of one run of a level; null for a race lost in every attempt.</summary>
    public static long?[] Run(int level, int seed, bool powerups) =>
        Enumerable.Range(0, RacesPerLevel).Select(race => Race(level, race, seed, powerups)).ToArray();

    /// <summary>The player's time in the first attempt at a race that it finishes in place, or null.</summary>
    public static long? Race(int level, int race, int seed, bool powerups)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
            if (Attempt(level, race, RaceSeed(seed, (level - 1) * RacesPerLevel + race, attempt), powerups ? FireBelowSpeed(attempt) : 0f) is long time) return time;
        return null;
    }

    /// <summary>One race; the player's time, or null when its marble came last or did not finish.</summary>
    static long? Attempt(int level, int race, int raceSeed, float fireBelowSpeed)
    {
        int line = (level - 1) * RacesPerLevel + race;
        // the race's master line is its level's and race's own
        var h = new HeadlessRace(RacesPerLevel + 1 - race, line, null, raceSeed, DataDir, null);
        if (fireBelowSpeed > 0f) new GameObject("player power-ups").AddComponent<PowerupRule>().Set(h.State, level, fireBelowSpeed);
        h.Start();
        var player = h.State.selectedBall;
        // the player's time is known once its marble has crossed the line in place, or came last
        int limit = (int)(MaxRaceSeconds * 60);
        while (!h.State.raceFinished && h.Frames < limit && !h.Game.finishers.Contains(player) && h.State.veryLastBall != player) h.Step();
        if (player == null || !h.Game.finishers.Contains(player)) return null;
        return Ball.TrackTimeCentiseconds(player.raceFinishTime);
    }

    /// <summary>Times as text: centiseconds, or "-" for a race lost in every attempt.</summary>
    public static string Format(long? time) => time?.ToString(CultureInfo.InvariantCulture) ?? "-";
}
