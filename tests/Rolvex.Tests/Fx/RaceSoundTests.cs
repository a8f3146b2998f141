using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Fx;

/// <summary>The sounds of a whole headless race on master line 0, as the audio layer and the race recorder saw them.</summary>
public class RaceSoundTests
{
    readonly ITestOutputHelper output;
    public RaceSoundTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void A_race_lands_rolls_and_ends_with_the_elimination_sound_and_records_its_race_sounds()
    {
        // of two marbles the player is always first or last, so the star or the skull shows
        // no power-ups: their sounds play on the manager's sources
        var h = new RaceHarness(2).WithoutPowerups();
        var recorder = new SoundLogRecorder().Install();
        SoundTestWorld.MakeManager();
        h.Start();
        Assert.True(h.RunUntilFinished(240f));
        var played = Engine.Audio.Recorder.Played.ToList();
        foreach (var g in played.GroupBy(p => p.Clip.TrimEnd("0123456789".ToCharArray())))
            output.WriteLine($"{g.Key}: {g.Count()}, first at {g.First().Time:0.00} s, last at {g.Last().Time:0.00} s");

        // the skull, star and elimination bubbles' sounds are the interface's; the indicators may show from the start
        var race = played.Where(p => p.Clip is not ("coin" or "skull" or "star")).Select(p => p.Clip).ToList();
        int firstBounce = race.FindIndex(c => c.StartsWith("ball_floor_bounce"));
        int firstRoll = race.FindIndex(c => c.StartsWith("ball_roll"));
        Assert.Equal(0, firstBounce); // the marbles land on the start grid
        Assert.True(firstRoll > 0);
        Assert.True(race.Count(c => c.StartsWith("ball_roll")) > 20);
        Assert.True(race.Count(c => c.StartsWith("ball_floor_bounce")) > 4);

        // the race ends with the last marble taken out: an interface sound through the manager's own sources, never recorded
        var last = played[^1];
        Assert.Equal("coin", last.Clip);
        Assert.Equal(SoundManagerX.OBJECT_NAME, last.Source.GameObject.Name);
        var marbleSounds = played.Where(p => p.Source.GameObject.GetComponent<Ball>() != null).ToList();
        Assert.Equal(race, marbleSounds.Select(p => p.Clip));
        Assert.Contains(played, p => p.Clip == "skull" || p.Clip == "star");

        // the recorder holds every race sound in order, by the concrete variant
        Assert.Equal(race, recorder.Sounds.Select(s => SoundManagerX.EventName((SoundManagerX.SoundClipId)s.Id)));

        // marble sources fade with distance from the race camera's default zoom on
        float zoom = h.Camera.getDefaultZoom();
        Assert.All(h.State.balls, b =>
            Assert.All(b.GameObject.GetComponents<Engine.AudioSource>(), s => Assert.Equal((1f, zoom), (s.SpatialBlend, s.MinDistance))));
    }

    [Theory]
    [InlineData(true, false, 0, "decoy_destroy", 1f)]   // the player's decoy: at the player's volume
    [InlineData(true, false, 1, "decoy_destroy", 0.6f)] // an opponent's decoy
    [InlineData(true, true, 0, null, 0f)]               // a rolling bomb makes no sound of its own
    [InlineData(false, false, 0, "coin", 1f)]           // a marble taken out: the interface sound
    public void A_removed_decoy_plays_its_destroy_sound_at_its_creators_volume(bool decoy, bool bomb, int creator, string clip, float volume)
    {
        RaceTestWorld.Init();
        var recorder = new SoundLogRecorder().Install();
        SoundTestWorld.MakeManager();
        var m = Enumerable.Range(0, 3).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, m);
        state.game = new TestRaceGame();
        state.raceRunning = true;
        (m[2].isDecoy, m[2].isRollingBomb, m[2].triggered) = (decoy, bomb, m[creator]);
        Engine.Audio.Recorder.Clear();

        state.removeFromRace(m[2]);
        var played = Engine.Audio.Recorder.Played;
        if (clip == null)
        {
            Assert.Empty(played);
            return;
        }
        var sound = Assert.Single(played);
        Assert.StartsWith(clip, sound.Clip);
        Assert.Equal(volume, sound.Volume, 4);
        if (!decoy) return;
        // a random pitch within two semitones either way, handed to the recorder before the sound
        Assert.InRange(sound.Pitch, MathF.Pow(1.05946f, -3f) - 1e-4f, MathF.Pow(1.05946f, 1f) + 1e-4f);
        Assert.Equal(["pitch", "sound"], recorder.Order);
    }
}
