using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A track with a confetti gate, raced from the level card to the first finisher.</summary>
public class ConfettiTests
{
    [Fact]
    public void The_first_finisher_sets_the_tracks_confetti_off_with_the_sound_from_its_own_marble()
    {
        // the 174th master line holds the confetti gate; level 1's first race is played on it
        string line = null;
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE,
            beforePlay: () => { var all = LevelsManager.instance.tracks_signatures; all[0] = line = all[173]; });
        Assert.Contains(".360.", line);
        var gate = LevelFixture.Race.current_level.GameObject.GetComponentInChildren<Shuffler14>(true);
        Assert.NotNull(gate);
        Assert.All(gate.confetti, c => Assert.False(c.ActiveSelf));
        var player = LevelFixture.Race.selectedBall;
        Engine.Audio.Recorder.Clear();

        f.FinishRace(playerFirst: true);
        Assert.All(gate.confetti, c => Assert.True(c.ActiveSelf));
        var sound = Assert.Single(Engine.Audio.Recorder.Played, p => p.Clip == global::Rolvex.Fx.SoundManagerX.EventName(global::Rolvex.Fx.SoundManagerX.SoundClipId.CONFETTI));
        Assert.True(sound.Source.Transform.IsChildOf(player.Transform), "the confetti sound plays from the finisher's marble");
    }
}
