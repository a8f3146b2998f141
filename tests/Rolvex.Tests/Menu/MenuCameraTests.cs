/*
 * Tests the camera that follows the menu tower: snapping to a face, pinch zoom, stepping from
 * floor to floor, turning at elbows, the events past either end of the track and the glide to its
 * target. Most tests call OnStation, which builds a tower and sets the camera's scroll state by
 * hand, and then call Scroll directly. The wheel and drag test instead runs frames with a scripted
 * source, and the glide test calls process with chosen time steps. A Scroll moves cameraOnBlock,
 * suposeBallPos and touchPositionFromBallNormalized together, so the tests read those fields to
 * see where the view went.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;
using Xunit;

namespace Rolvex.Tests.MenuTower;

public sealed class MenuCameraTests : IDisposable
{
    readonly MenuTower tower = new();
    readonly CameraFollowMenu camera;

    public MenuCameraTests()
    {
        // The object carries the main camera tag and gets its Camera before the follower, so the
        // follower finds both in place when it is added.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        camera = go.AddComponent<CameraFollowMenu>();
    }

    public void Dispose() => tower.Dispose();

    /// <summary>
    /// The larger of |x| and |z| picks the face, its sign picks the side, and the height is kept:
    /// (-30, 5, 10) has 30 &gt; 10 and becomes (-24, 5, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> Faces => new()
    {
        { new Vector3(-30, 5, 10), new Vector3(-24, 5, 0) },
        { new Vector3(3, -7, 1), new Vector3(24, -7, 0) },
        { new Vector3(1, 2, -9), new Vector3(0, 2, -24) },
        { new Vector3(-2, 0, 40), new Vector3(0, 0, 24) },
        // a tie goes to a z face
        { new Vector3(5, 1, 5), new Vector3(0, 1, 24) },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_target_is_clamped_to_the_nearest_tower_face_24_from_the_axis_at_its_height(Vector3 target, Vector3 snapped) =>
        Assert.Equal(snapped, camera.SnapToFace(target));

    /// <summary>
    /// The cases fit 0.025 of distance per pixel: spreading from 100 to 300 gives 18 - 5 = 13. From
    /// 100 to 1000 it would be 18 - 22.5 = -4.5, held at 5, and closing from 1000 to 0 would be 43,
    /// held at 25.
    /// </summary>
    [Theory]
    [InlineData(18f, 100f, 300f, 13f)]
    [InlineData(18f, 300f, 100f, 23f)]
    [InlineData(18f, 100f, 1000f, 5f)]
    [InlineData(18f, 1000f, 0f, 25f)]
    public void A_pinch_changes_the_zoom_within_5_and_25(float prev, float start, float now, float expected) =>
        Assert.Equal(expected, CameraFollowMenu.PinchDistance(prev, start, now), 3);

    /// <summary>The tower of a new player with the camera's scroll starting on station <paramref name="number"/>.</summary>
    Block OnStation(int number)
    {
        var root = tower.Build(0, 1, false, 1);
        var track = root.GetComponent<Track>();
        // The type is set before initialise, so that the track is set up as a menu track.
        track.type = Track.LevelType.MENU;
        root.SetActive(true);
        track.initialise();
        var block = root.GetComponentsInChildren<MenuStation>(true).First(s => s.number == number).GetComponent<Block>();
        // These three fields are the scroll's starting point: the block in view, its position, and
        // the side the camera looks from, here the -x face.
        camera.cameraOnBlock = block;
        camera.suposeBallPos = block.Transform.Position;
        camera.touchPositionFromBallNormalized = new Vector3(-1, 0, 0);
        return block;
    }

    /// <summary>
    /// The limit lies between 113 and 114 pixels, about a third of an inch at this density (340 / 3
    /// = 113.3). Screen y grows downwards, so a finger moving up gives a smaller y.
    /// </summary>
    [Theory]
    [InlineData(114f, true)]
    [InlineData(113f, false)]
    public void At_340_dpi_a_finger_moving_up_114_pixels_steps_the_view_down_and_113_does_not(float pixels, bool steps)
    {
        var start = OnStation(3);
        camera.dpi = 340f;
        camera.startTouchPos = new Vector3(500, 600, 0);
        camera.currentTouchPos = new Vector3(500, 600 - pixels, 0);
        camera.Scroll(camera.ScrollValue());
        Assert.Equal(steps, camera.cameraOnBlock != start);
        if (steps) Assert.True(camera.suposeBallPos.Y < start.Transform.Position.Y);
    }

    [Fact]
    public void Scrolling_down_a_floor_turns_the_view_round_the_tower_faces_and_back_to_the_station_face()
    {
        OnStation(2);
        var faces = new List<Vector3>();
        var seen = new List<string>();
        // the view stops on the next station a floor step lands on (a station a step walks past is skipped)
        for (int i = 0; (camera.cameraOnBlock.GameObject.GetComponent<MenuStation>()?.number ?? 0) < 3; i++)
        {
            // Stops an endless loop if no station is reached, and lists the blocks passed to show
            // where the view went.
            Assert.True(i < 40, "the view passed every station: " + string.Join(", ", seen));
            camera.Scroll(155f);
            seen.Add(camera.cameraOnBlock.typeDto?.name + "@" + camera.cameraOnBlock.Transform.Position.Y.ToString("0.0"));
            faces.Add(camera.touchPositionFromBallNormalized);
        }
        var axes = new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 0, 1) };
        // Each stop must face straight along x or z, so a view left at a slant by a partial turn
        // fails. The small tolerance covers rounding from repeated turns.
        Assert.All(faces, f => Assert.Contains(axes, a => Vector3.Distance(f, a) < 1e-3f));
        Assert.True(faces.Distinct().Count() >= 3, "the view did not go round the tower");
        Assert.True(Vector3.Distance(faces[^1], new Vector3(-1, 0, 0)) < 1e-3f, $"ends facing {faces[^1]}");
    }

    /// <summary>
    /// Both values are large enough for an ordinary step, so the difference shows a separate,
    /// higher limit at the end of the track. Ten calls with 165 raise the event once, so it does
    /// not repeat while the drag goes on.
    /// </summary>
    [Theory]
    [InlineData(155f, 0)]
    [InlineData(165f, 1)]
    public void Past_the_end_of_the_track_only_a_drag_above_160_raises_the_next_episode_once(float v, int raised)
    {
        OnStation(11);
        int next = 0, previous = 0;
        camera.OnNextEpisodeScroll += () => next++;
        camera.OnPreviousEpisodeScroll += () => previous++;
        for (int i = 0; i < 10; i++) camera.Scroll(v);
        Assert.Equal((raised, 0), (next, previous));
    }

    /// <summary>A step down from station 1 passes elbows of its segment: the view turns by the segment's marker, or by 90 without one.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_an_elbow_the_view_turns_by_the_segment_ending_marker_or_by_90_with_a_warning(bool marker)
    {
        var station = OnStation(1);
        var markers = station.Transform.Parent.GameObject.GetComponentsInChildren<SetSegmentEndingOrientation>(true);
        Assert.Single(markers);
        if (marker) markers[0].orientation = 30f;
        else GameObject.DestroyImmediate(markers[0].GameObject);
        // The warning is collected through the log's static event, so the handler is taken off in
        // the finally block; otherwise it would go on listening during later tests.
        var warnings = new List<string>();
        void Capture(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.LineWritten += Capture;
        var start = camera.touchPositionFromBallNormalized;
        int elbows = 0;
        try
        {
            camera.Scroll(155f);
            // Walks the same way as the camera, along the first exit of each block, and counts the
            // elbows up to the block now in view. The limit of 50 ends the walk if that block is
            // never met.
            for (var b = station; b != camera.cameraOnBlock && b.path.outs.Count > 0 && elbows < 50; b = b.path.outs[0].block)
                if (b.path.outs[0].block.typeDto?.name == ShapeCatalogue.MENU_ELBOW) elbows++;
        }
        finally { Log.LineWritten -= Capture; }
        var turned = camera.touchPositionFromBallNormalized;
        // The cross and dot products of the two flat directions give the signed angle about the
        // vertical, between -180 and 180.
        float angle = MathF.Atan2(start.X * turned.Z - start.Z * turned.X, Vector3.Dot(start, turned)) * 180f / MathF.PI;
        // the walk down one floor passes at least one elbow; every elbow turns the view by the same amount
        float per = marker ? 30f : 90f;
        Assert.True(elbows > 0);
        // IEEERemainder drops whole turns: three elbows of 90 make 270, which reads as -90, and
        // -90 - 270 = -360 leaves 0. Both signs are accepted, so the test fixes the size of the
        // turn but not its direction.
        Assert.True(MathF.Abs(MathF.IEEERemainder(angle - per * elbows, 360f)) < 0.5f || MathF.Abs(MathF.IEEERemainder(angle + per * elbows, 360f)) < 0.5f,
            $"{elbows} elbows turned the view by {angle}");
        Assert.Equal(!marker, warnings.Contains("Segment Ending orientation was not found"));
    }

    [Fact]
    public void Past_the_top_of_the_track_a_drag_down_raises_the_previous_episode()
    {
        OnStation(1);
        int previous = 0;
        camera.OnPreviousEpisodeScroll += () => previous++;
        // Negative values scroll up. From station 1 the five calls run past the top, and the event
        // still comes just once.
        for (int i = 0; i < 5; i++) camera.Scroll(-170f);
        Assert.Equal(1, previous);
    }

    [Fact]
    public void The_mouse_wheel_and_a_pointer_drag_scroll_the_tower_through_the_input_layer()
    {
        var input = new ScriptedInputSource();
        Input.Source = input;
        var station = OnStation(3);
        // Clears the block that OnStation set, so that the scroll starts from the marble's
        // station, as it does in the running menu.
        camera.cameraOnBlock = null;
        camera.resetSupposeBall();
        var ball = Rolvex.Tests.Dialogs.PopupHarness.Marble("marble");
        ball.insideMenuStation = station.GetComponent<MenuStation>();
        ball.currentPath = station.path;
        camera.ball = ball;
        camera.priority_position = station.Transform.Position;
        camera.setPositionFromBall(new Vector3(-1, 0, 0));
        // Starting at the snapped position and running 30 frames lets the camera come to rest, so
        // later changes in height come from the scroll and not from the first glide.
        camera.Transform.Position = camera.SnapToFace(station.Transform.Position);
        tower.World.Engine.Frames(30);
        float rest = camera.Transform.Position.Y;

        // a wheel notch towards the player walks down the tower
        input.Scroll(-1f);
        tower.World.Engine.Frames(60);
        float afterWheel = camera.Transform.Position.Y;
        Assert.True(afterWheel < rest - 1f, $"wheel: {rest} -> {afterWheel}");

        // the pointer dragged downwards on the screen walks back up
        input.PointerPosition = new Vector2(640, 200);
        input.PointerDown = true;
        tower.World.Engine.Frames(1);
        // The pointer moves 400 pixels in steps of 20, one a frame, so the camera sees a drag
        // rather than a jump. The first position equals the press, so it adds no movement.
        for (int y = 200; y <= 600; y += 20)
        {
            input.PointerPosition = new Vector2(640, y);
            tower.World.Engine.Frames(1);
        }
        input.PointerDown = false;
        tower.World.Engine.Frames(60);
        float afterDrag = camera.Transform.Position.Y;
        Assert.True(afterDrag > afterWheel + 1f, $"drag: {afterWheel} -> {afterDrag}");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void The_glide_to_the_target_takes_the_same_time_at_any_frame_rate(int fps)
    {
        camera.Transform.Position = new Vector3(0, 0, -24);
        camera.Transform.Rotation = Quaternion.Identity;
        camera.suposeBallPos = new Vector3(0, 10, 0);
        camera.touchPositionFromBallNormalized = Vector3.Normalize(new Vector3(0, 0.5f, -1));
        // The expected target is built as the camera builds it, from the block position pushed out
        // along the viewing side and snapped to a face; the start height is 0, so heights below
        // are plain fractions of to.Y.
        var to = camera.SnapToFace(camera.suposeBallPos + camera.touchPositionFromBallNormalized * CameraFollowMenu.CAMERA_DISTANCE);
        var look = MathUtil.LookRotation(-camera.touchPositionFromBallNormalized, Vector3.UnitY);
        // one frame at 60 frames a second moves 0.09 of the way and turns 0.11 of the way
        if (fps == 60)
        {
            camera.process(1f / 60f);
            Assert.Equal(to.Y * CameraFollowMenu.FOLLOW_BLEND, camera.Transform.Position.Y, 4);
            Assert.Equal(MathUtil.Nlerp(Quaternion.Identity, look, CameraFollowMenu.BASE_ROTATION_SPEED).X, camera.Transform.Rotation.X, 4);
            // Starts at 1 because one step was already taken, making 30 in all. The other rates
            // take fps / 2 steps, 15 at 30 and 72 at 144, so each covers half a second and must
            // reach 1 - 0.91^30, about 94 percent of the height.
            for (int i = 1; i < 30; i++) camera.process(1f / 60f);
        }
        else for (int i = 0; i < fps / 2; i++) camera.process(1f / fps);
        // half a second: 30 frames' worth of 0.09
        Assert.Equal(to.Y * (1f - MathF.Pow(1f - CameraFollowMenu.FOLLOW_BLEND, 30)), camera.Transform.Position.Y, 2);
        var turned = Quaternion.Identity;
        for (int i = 0; i < 30; i++) turned = MathUtil.Nlerp(turned, look, CameraFollowMenu.BASE_ROTATION_SPEED);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, camera.Transform.Rotation)) > 0.9999f, $"{turned} vs {camera.Transform.Rotation} at {fps} fps");
    }
}
