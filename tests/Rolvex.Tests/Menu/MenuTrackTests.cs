/*
 * Builds menu towers without a window through MenuTower and checks their stations, sections, roof,
 * power-up boxes and number plates. Most tests call Build for a chosen episode and progress, then
 * search the returned root for components and compare them with what that progress should give.
 * Searches return components in tower order, which the numbering, state and power-up box checks
 * rely on. Progress is static state that Build overwrites, so a tower has to be inspected before
 * another one is built.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;
using S = Rolvex.Menu.MenuTrack.StationState;

namespace Rolvex.Tests.MenuTower;

public sealed class MenuTrackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of a theory gets
    /// its own world, and Dispose clears the transition flag before the next.
    /// </summary>
    readonly MenuTower tower = new();
    public void Dispose() => tower.Dispose();

    /// <summary>
    /// Expands runs into one state per station: (4, BEATEN), (1, CURRENT) becomes four beaten
    /// stations followed by the current one.
    /// </summary>
    static S[] States(params (int count, S state)[] runs) => runs.SelectMany(r => Enumerable.Repeat(r.state, r.count)).ToArray();

    /// <summary>
    /// The columns are episode, last unlocked level, transition, station shown, first station
    /// number and states. The runs of each row add up to 11, ten levels and the cannon. In the last
    /// row the tower starts at 31, so 31 to 33 are beaten, 34 is current and 35 is next.
    /// </summary>
    public static TheoryData<int, int, bool, ushort, int, S[]> Towers => new()
    {
        // a new player on level 1
        { 0, 1, false, 1, 1, States((1, S.CURRENT), (1, S.NEXT_TO_UNLOCK), (8, S.LOCKED), (1, S.CANNON)) },
        // half-way through episode 0
        { 0, 5, false, 5, 1, States((4, S.BEATEN), (1, S.CURRENT), (1, S.NEXT_TO_UNLOCK), (4, S.LOCKED), (1, S.CANNON)) },
        // level 10 just beaten: the previous episode's tower shows the cannon towards station 11, nothing is current
        { 1, 11, true, 11, 1, States((10, S.BEATEN), (1, S.CANNON)) },
        // the same progress without the transition: episode 1's own tower
        { 1, 11, false, 11, 11, States((1, S.CURRENT), (1, S.NEXT_TO_UNLOCK), (8, S.LOCKED), (1, S.CANNON)) },
        // a later episode, beaten up to level 33
        { 3, 34, false, 34, 31, States((3, S.BEATEN), (1, S.CURRENT), (1, S.NEXT_TO_UNLOCK), (5, S.LOCKED), (1, S.CANNON)) },
    };

    [Theory]
    [MemberData(nameof(Towers))]
    public void The_tower_numbers_its_stations_from_the_first_level_shown_and_gives_each_its_state(int episode, int lastUnlocked, bool transition, ushort shown, int first, S[] states)
    {
        var root = tower.Build(episode, lastUnlocked, transition, shown);
        var stations = MenuTower.Stations(root);
        Assert.Equal(Enumerable.Range(first, 11), stations.Select(s => s.number));
        Assert.Equal(states, stations.Select(s => s.state));
        Assert.Equal(shown, Economy.Progression.ShownStation);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void Only_the_tower_with_the_mouse_door_segment_has_three_sections(int episode, int sections)
    {
        var root = tower.Build(episode, 1, false, 1);
        var parts = root.GetComponentsInChildren<MenuTowerPart>(true);
        // The last unlocked level is 1 in both cases, so the episode alone accounts for the
        // difference.
        Assert.Equal(sections, parts.Count);
        Assert.Equal(episode == 3 ? 1 : 0, parts.Count(p => p.mouse_doors_walls.GameObject.ActiveSelf));
    }

    /// <summary>The top section's roof: its episode decoration turns, its cog spins, its marble floats; every storey has a band.</summary>
    [Fact]
    public void The_tower_roof_moves_and_every_storey_is_banded()
    {
        var root = tower.Build(0, 1, false, 1);
        // as the menu does: an uninitialised track switches itself off when it starts
        root.GetComponent<Rolvex.Track>().initialise();
        // Single demands exactly one section with an active roof; the lower sections keep theirs
        // switched off.
        var top = root.GetComponentsInChildren<MenuTowerPart>(true).Single(p => p.roof.GameObject.ActiveInHierarchy);
        var deco = top.decorations.Single(d => d.ActiveSelf).Transform;
        var cog = top.roof.Find("cog");
        var marble = top.marble_sphere.Transform;
        tower.World.Engine.Frames(1);
        var (decoTurn, cogTurn, marbleAt) = (deco.Rotation, cog.Rotation, marble.Position);
        tower.World.Engine.Frames(60);
        // The dot product of two unit rotations has size 1 when they are equal, and the sign is
        // dropped because q and -q are the same rotation. Below 0.9999 means a turn of more than
        // about 1.6 degrees, and below 0.999 more than about 5.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(decoTurn, deco.Rotation)) < 0.9999f, "the decoration turns");
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(cogTurn, cog.Rotation)) < 0.999f, "the cog spins");
        float rise = marble.Position.Y - marbleAt.Y;
        // The marble may be on its way up or down, so the size of the change counts; X and Z must
        // not move.
        Assert.InRange(MathF.Abs(rise), 0.01f, 0.5f);
        Assert.Equal((marble.Position.X, marble.Position.Z), (marbleAt.X, marbleAt.Z));
        // Bands lie between storeys: a wall scaled to 3 has 2 bands, one scaled to 2.5 also has 2,
        // and one of height 1 has none.
        foreach (var part in root.GetComponentsInChildren<MenuTowerPart>(true))
            Assert.Equal((int)MathF.Ceiling(part.normal_walls.LocalScale.Y) - 1, part.Transform.Children.Count(c => c.GameObject.Name == "band"));
    }

    [Fact]
    public void The_signature_repeats_every_four_episodes_and_every_one_ends_in_the_cannon()
    {
        Assert.Equal(MenuTrack.SignatureOfEpisode(1), MenuTrack.SignatureOfEpisode(5));
        foreach (var sig in MenuTrack.Signatures)
        {
            var ids = sig.Split('.');
            Assert.Equal(11, ids.Length);
            Assert.Equal(("1000", "2000"), (ids[0], ids[^1]));
        }
    }

    /// <summary>
    /// Every box of every episode stands before the station of the level that opens its power-up: the marble rolls
    /// through it on the way there, when that level is unlocked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_power_up_box_lies_on_the_way_to_the_station_whose_level_opens_its_power_up(int episode)
    {
        var root = tower.Build(episode, episode * 10 + 1, false, (ushort)(episode * 10 + 1));
        Economy.Progression.CurrentEpisode = episode;
        // Boxes and stations are kept in one list in tower order, so the first station after a box
        // is the one the marble reaches next.
        var order = root.GetComponentsInChildren<Component>(true).Where(c => c is MenuPowerupBox or MenuStation).ToList();
        var boxes = order.OfType<MenuPowerupBox>().ToList();
        Assert.Equal(2, boxes.Count);
        for (int id = 0; id < boxes.Count; id++)
        {
            // The table key joins box and episode: the second box of episode 2 has the key 1 + 200
            // = 201.
            var (powerup, _) = MenuPowerupBox.Table[id + 100 * episode];
            var station = order.Skip(order.IndexOf(boxes[id])).OfType<MenuStation>().First();
            Assert.Equal(PowerUpsManager.GetPowerupAvailableLevel(powerup), station.number);
        }
    }

    [Fact]
    public void The_tower_stands_on_the_axis_with_its_stations_on_one_face()
    {
        var root = tower.Build(0, 1, false, 1);
        var stations = root.GetComponentsInChildren<MenuStation>(true);
        foreach (var s in stations) Assert.Equal(-6f, s.Transform.Position.X, 3);
        // Zip pairs each station with the one after it, so the check covers order and spacing
        // together: the next must lie more than 5 units lower.
        Assert.All(stations.Zip(stations.Skip(1)), p => Assert.True(p.Second.Transform.Position.Y < p.First.Transform.Position.Y - 5f));
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(42, "42")]
    [InlineData(305, "305")]
    [InlineData(1000, "999")]
    public void A_station_shows_its_number_with_as_many_digits_as_it_has_at_most_999(int number, string shown)
    {
        var root = tower.Build(0, 1, false, 1);
        var station = root.GetComponentsInChildren<MenuStation>(true)[1];
        station.RefreshDigits((ushort)number);
        var rows = shown.Length == 1 ? station.d1 : shown.Length == 2 ? station.d2 : station.d3;
        // The index of the active object in a row is its digit. With none active FindIndex gives
        // -1, which turns into '/' and fails the comparison.
        Assert.Equal(shown, string.Concat(rows.Select(r => (char)('0' + Array.FindIndex(r.digits, d => d.ActiveSelf)))));
        // Counting across all three groups catches a digit left on in a group that the number does
        // not use.
        int activeDigits = station.d1.Concat(station.d2).Concat(station.d3).SelectMany(r => r.digits).Count(d => d.ActiveSelf);
        Assert.Equal(shown.Length, activeDigits);
    }
}
