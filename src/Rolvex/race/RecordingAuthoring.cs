using System.Globalization;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The authoring mode of the game's executable: plays a master line headless with a seed, records it with the
/// stepping control's recorder, and lets the race end save it as the race's shipped recording "t{level}_{race}.bytes"
/// in the folder given; with --massive it records a massive race of 100 marbles on the massive track as
/// "m ({seed}).bytes", the crane opening at an angle drawn from the seed. Level 0 records a race of the tutorial:
/// at each tutorial box the player's marble gets the power-up that the box's card gives when it is tapped.
/// </summary>
public static class RecordingAuthoring
{
    public const string OPTION = "--record-race";
    public const string Usage =
        "usage: --record-race FOLDER [--level N --race N | --master-line N | --massive] [--marbles N] [--seed N] [--max-seconds S] [--data-dir DIR]";
    /// <summary>The file name of a massive recording by its number (its seed).</summary>
    public const string MASSIVE_FILE = "m ({0}).bytes";

    /// <summary>What to record.</summary>
    /// <param name="masterLine">the master line; in the tutorial the race index</param>
    public sealed record Request(string folder, int masterLine, int marbles, int seed, float maxSeconds, string dataDir, bool massive = false,
        bool tutorial = false)
    {
        public int level => tutorial ? 0 : masterLine / 5 + 1;
        public int race => masterLine % 5;
        public string file => Path.Combine(folder, massive
            ? string.Format(CultureInfo.InvariantCulture, MASSIVE_FILE, seed)
            : RaceRecorder.ShippedFileName(level, race));
    }

    /// <summary>Parses the mode's arguments; a bad one throws <see cref="ArgumentException"/> with a clear message.</summary>
    public static Request Parse(IReadOnlyList<string> args)
    {
        var parsed = new AuthoringArguments(args, OPTION, "folder",
            new Dictionary<string, int> { ["--level"] = 0, ["--race"] = 0, ["--master-line"] = 0, ["--marbles"] = 1, ["--seed"] = int.MinValue, ["--max-seconds"] = 1 },
            new[] { "--data-dir" }, new[] { "--massive" });
        int? level = parsed.Number("--level"), race = parsed.Number("--race"), line = parsed.Number("--master-line"), marbles = parsed.Number("--marbles");
        int seed = parsed.Number("--seed") ?? 1, maxSeconds = parsed.Number("--max-seconds") ?? 240;
        string dataDir = parsed.Text("--data-dir");
        bool massive = parsed.Flag("--massive");
        if (line.HasValue && (level.HasValue || race.HasValue)) throw new ArgumentException("give either --master-line or --level and --race");
        if (massive && (line.HasValue || level.HasValue || race.HasValue || marbles.HasValue))
            throw new ArgumentException("a massive race has its own track and 100 marbles");
        if (race >= 5) throw new ArgumentException("a level has races 0 to 4");
        bool tutorial = level == 0;
        int masterLine = tutorial ? race ?? 0 : line ?? ((level ?? 1) - 1) * 5 + (race ?? 0);
        int count = marbles ?? 6 - masterLine % 5;
        if (count > 6) throw new ArgumentException("an elimination race has at most 6 marbles");
        if (massive) count = RaceState.MASSIVE_TOTAL_BALLS;
        return new Request(parsed.output, masterLine, count, seed, maxSeconds, dataDir ?? Path.Combine(Path.GetTempPath(), "rolvex-authoring"), massive,
            tutorial);
    }

    /// <summary>Plays and records the race into the request's folder; false (logged) when it could not be recorded.</summary>
    public static bool Record(Request request, out HeadlessRace race)
    {
        Directory.CreateDirectory(request.dataDir);
        if (request.massive) return RecordMassive(request, out race);
        race = request.tutorial
            ? new HeadlessRace(request.marbles, 0, request.race, TutorialLine(request.race), Track.LevelType.TUTORIAL, null, request.seed,
                request.dataDir, new TutorialGame())
            : new HeadlessRace(request.marbles, request.masterLine, null, request.seed, request.dataDir, null);
        string previous = RaceRecorder.ShippedFolder;
        RaceRecorder.ShippedFolder = request.folder;
        try
        {
            race.Start(recorded: true, tutorialToo: request.tutorial);
            if (!SimulationControl.recorder.recording) return false;
            if (!race.RunUntilFinished(request.maxSeconds))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The race did not finish within {0} s; the recording ends there", request.maxSeconds));
                SimulationControl.StopRecording();
            }
            return File.Exists(request.file);
        }
        finally { RaceRecorder.ShippedFolder = previous; }
    }

    static Func<LevelsManager, string> TutorialLine(int race) => levels => levels.tutorial_signatures[race];

    /// <summary>
    /// A tutorial race whose player taps each card at once: the marbles the box froze go on, and the card's power-up
    /// fires, unless the card was shown in an earlier race of the tutorial (the game skips it then).
    /// </summary>
    sealed class TutorialGame : HeadlessRaceGame
    {
        readonly PowerUpsManager _powerups = new();

        public override void showTutorialPopup(int index)
        {
            base.showTutorialPopup(index);
            RaceState.instance.FreezeAllBalls(false);
            if (ShownInAnEarlierRace(index)) return;
            if (!Core.RolvexGame.FireTutorialPowerup(_powerups, index)) Log.Warning($"Tutorial box {index} gave no power-up");
        }

        static bool ShownInAnEarlierRace(int index)
        {
            var levels = LevelsManager.instance;
            return levels.tutorial_signatures.Take(Economy.Progression.RaceIndex)
                .SelectMany(signature => signature.Split('.'))
                .Select(id => levels.segmentsSourceDTOs.GetValueOrDefault(id)?.boxTriggers?.triggers)
                .Any(boxes => boxes != null && boxes.Any(b => b.triggerType == BoxTriggerType.TUTORIAL && b.triggerIndex == index));
        }
    }

    /// <summary>
    /// A massive race: the crane turns with the marbles held in it and opens in its second turn at an angle
    /// drawn from the seed; the recording starts as it opens (its first extra is the crane's rotation) and ends
    /// with the race (all finished, or the race's own time limit).
    /// </summary>
    static bool RecordMassive(Request request, out HeadlessRace race)
    {
        race = HeadlessRace.Massive(null, request.seed, request.dataDir);
        var crane = StarterBucket.Of(race.Track);
        if (crane == null) throw new InvalidOperationException("the massive track has no start crane");
        foreach (var b in race.State.balls) b.setKinematic(true);
        crane.initialise(race.Marbles);
        crane.setCraneRotation(new System.Numerics.Vector3(0f, Engine.Rng.Range(0f, 360f), 0f));
        // two turns of the crane take 600 steps
        int limit = race.Frames + 20 * 60;
        while (!crane.hasReleasedBalls() && race.Frames < limit) race.Step();
        if (!crane.hasReleasedBalls()) throw new InvalidOperationException("the start crane did not open");
        foreach (var b in race.State.balls) b.setKinematic(false);
        race.Start();
        SimulationControl.StartRecording();
        var recorder = SimulationControl.recorder;
        if (!recorder.recording) return false;
        recorder.RecordExtraCraneRotation(crane.Transform.EulerAngles);
        recorder.RecordExtraLevelType(Track.LevelType.MASSIVE);
        int start = race.Frames;
        while (!race.State.raceFinished && race.Frames - start < request.maxSeconds * 60) race.Step();
        if (!race.State.raceFinished)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The race did not finish within {0} s; the recording ends there", request.maxSeconds));
        recorder.StopRecording(false);
        Directory.CreateDirectory(request.folder);
        string temporary = request.file + ".part";
        File.WriteAllBytes(temporary, recorder.bytes);
        File.Move(temporary, request.file, true);
        return true;
    }

    /// <summary>The mode's entry point: exit code 0 when the recording was written.</summary>
    public static int Run(IReadOnlyList<string> args)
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
            if (!Record(request, out var race))
            {
                Console.Error.WriteLine("rolvex: the race could not be recorded (see the log)");
                return 1;
            }
            var player = race.State.selectedBall;
            string what = request.massive ? "massive track"
                : request.tutorial ? "tutorial race " + request.race.ToString(CultureInfo.InvariantCulture)
                : "master line " + request.masterLine.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} bytes, {2}, {3} marbles ({6} finished), seed {4}, {5:0.00} s, the player's marble {7}",
                request.file, new FileInfo(request.file).Length, what, request.marbles, request.seed, race.Frames / 60f, race.State.totalRacingBallsCompleted,
                player != null && player.racePosition > 0 ? "finished " + player.racePosition.ToString(CultureInfo.InvariantCulture) : "did not finish"));
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"rolvex: {e.Message}");
            return 1;
        }
    }
}
