using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A race played from the level card to the first finisher, whose finish line sets its confetti off.</summary>
public class ConfettiTests
{
    [Theory]
    [InlineData(0)]   // a line without a confetti gate
    [InlineData(173)] // a line with a confetti gate mid-track, which stays still
    public void The_first_finisher_sets_the_finish_lines_confetti_off_with_the_sound_from_its_own_marble(int masterLine)
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE,
            beforePlay: () => { var all = LevelsManager.instance.tracks_signatures; all[0] = all[masterLine]; });
        var all14 = LevelFixture.Race.current_level.GameObject.GetComponentsInChildren<Shuffler14>(true);
        var finish = Assert.Single(all14, s => s.GetComponent<Block>().typeDto.name == Block.FINISH_LINE);
        var others = all14.Where(s => s != finish).ToList();
        Assert.Equal(masterLine == 173, others.Count > 0);
        Assert.NotEmpty(finish.confetti);
        Assert.All(all14.SelectMany(s => s.confetti), c => Assert.False(c.ActiveSelf));
        var player = LevelFixture.Race.selectedBall;
        Engine.Audio.Recorder.Clear();

        f.FinishRace(playerFirst: true);
        Assert.All(finish.confetti, c => Assert.True(c.ActiveSelf));
        Assert.All(others.SelectMany(s => s.confetti), c => Assert.False(c.ActiveSelf));
        var sound = Assert.Single(Engine.Audio.Recorder.Played, p => p.Clip == global::Rolvex.Fx.SoundManagerX.EventName(global::Rolvex.Fx.SoundManagerX.SoundClipId.CONFETTI));
        Assert.True(sound.Source.Transform.IsChildOf(player.Transform), "the confetti sound plays from the finisher's marble");
    }
}
