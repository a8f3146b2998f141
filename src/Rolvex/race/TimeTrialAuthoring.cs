using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The authoring mode that makes time-trial runs: one marble plays a time-trial signature headless with a seed,
/// firing its loadout as a computer marble does, and its run is recorded the way the race scene records a
/// player's run for upload (splits under 2n). The game server uses it to make the ghost runs of a challenge.
/// The last line on standard output is "run duration=HUNDREDTHS powers=P|P|P|P".
/// </summary>
public static class TimeTrialAuthoring
{
    public const string OPTION = "--record-time-trial";
    public const string Usage = "usage: --record-time-trial FILE --signature SIG [--seed N] [--max-seconds S] [--data-dir DIR]";

    static readonly PowerupType[] SpeedOnly = { PowerupType.SPEED, PowerupType.INVALID, PowerupType.INVALID, PowerupType.INVALID };

    public sealed record Request(string file, string signature, int seed, float maxSeconds, string dataDir);

    /// <summary>The run: its recording, its time in hundredths and the power-ups it carried.</summary>
    public sealed record Run(byte[] bytes, int hundredths, PowerupType[] powers)
    {
        public string powersText => string.Join("|", powers.Select(p => ((int)p).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The race scene's part of a recorded run: its own recorder, which the race's frames advance after the stepping control.</summary>
    sealed class RunGame : HeadlessRaceGame, IRaceGame
    {
        public readonly RaceRecorder own = new();
        public new RaceRecorder recorder => own;
    }

    public static Request Parse(IReadOnlyList<string> args)
    {
        var parsed = new AuthoringArguments(args, OPTION, "file",
            new Dictionary<string, int> { ["--seed"] = int.MinValue, ["--max-seconds"] = 1 }, new[] { "--signature", "--data-dir" });
        string signature = parsed.Text("--signature"), dataDir = parsed.Text("--data-dir");
        int seed = parsed.Number("--seed") ?? 1, maxSeconds = parsed.Number("--max-seconds") ?? 180;
        if (string.IsNullOrWhiteSpace(signature)) throw new ArgumentException("--signature is required");
        string refusal = RaceRecorder.CheckHeader(Core.GameSettings.APP_VERSION, signature, 0);
        if (refusal != null) throw new ArgumentException(refusal);
        return new Request(parsed.output, signature, seed, maxSeconds, dataDir ?? Path.Combine(Path.GetTempPath(), "rolvex-authoring"));
    }

    /// <summary>Plays and records one run; null (logged) when the marble did not finish in time.</summary>
    public static Run Record(string signature, int seed, float maxSeconds, string dataDir)
    {
        var game = new RunGame();
        var race = new HeadlessRace(1, Progression.TIME_TRIAL_LEVEL_NUMBER, 0, _ => signature, Track.LevelType.TIME_TRIAL, null, seed, dataDir, game);
        SimulationControl.web_signature = signature;
        // the run's marble races as a computer marble: it draws a late level's loadout (or, every other seed, a
        // speed boost alone) and fires it by the opponents' rules, so each seed makes another run
        var player = race.State.selectedBall;
        race.State.selectedBall = race.State.selectedGroupBall = null;
        player.powerups.initialiseAILoadout();
        if (seed % 2 == 0) Array.Copy(SpeedOnly, player.aiLoadout.slots, AILoadout.SLOTS);
        player.powerups.initPowerUpTimers();
        TimeTrialReportTime.ResetCounter();
        race.Start();
        game.own.StartRecording();
        game.own.RecordExtraLevelType(Track.LevelType.TIME_TRIAL);
        if (!game.own.recording) return null;
        race.RunUntilFinished(maxSeconds);
        if (!player.reachedFinishLine)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The marble did not finish within {0} s; no run", maxSeconds));
            return null;
        }
        game.own.StopRecording(false);
        var (secs, hundredths) = Core.GameUtils.splitTime(player.raceFinishTime);
        var powers = player.aiLoadout.slots.ToArray();
        return new Run(game.own.bytes, secs * 100 + hundredths, powers);
    }

    /// <summary>The mode's entry point: exit code 0 when the run was written.</summary>
    public static int Start(IReadOnlyList<string> args)
    {
        Request request;
        try { request = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"rolvex: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var run = Record(request.signature, request.seed, request.maxSeconds, request.dataDir);
            if (run == null)
            {
                Console.Error.WriteLine("rolvex: the run could not be recorded (see the log)");
                return 1;
            }
            string dir = Path.GetDirectoryName(Path.GetFullPath(request.file));
            Directory.CreateDirectory(dir!);
            string temp = request.file + ".tmp";
            File.WriteAllBytes(temp, run.bytes);
            File.Move(temp, request.file, true);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "run duration={0} powers={1}", run.hundredths, run.powersText));
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"rolvex: {e.Message}");
            return 1;
        }
    }
}
