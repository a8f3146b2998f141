using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex.Menu;

// The level's lane of the mode floor: the level-number station, two pipes, the marble selector and its exit pipe.
public sealed partial class MenuModeFloor
{
    public const string LANE = "LevelLane";
    /// <summary>
    /// Beside the other stations, its pipes running along the world's -z: the selector shoots the chosen marble
    /// out along that axis, and its wheel is looked at from that side.
    /// </summary>
    public static readonly Vector3 LANE_POSITION = POSITION + new Vector3(7f, 0f, 6f);
    /// <summary>The lane's blocks in order; each starts where the one before ends, 1 lower and 4 further.</summary>
    public static readonly string[] LANE_BLOCKS = { ShapeCatalogue.MODE_STATIONS[1], "PIPE_STRAIGHT", "PIPE_STRAIGHT", ShapeCatalogue.MODE_STATIONS[0], "PIPE_STRAIGHT" };
    /// <summary>Items of the selector's wheel: a full ring 30° apart.</summary>
    public const int WHEEL_ITEMS = 12;
    public const float WHEEL_ICON = 150f;

    public Block[] lane = Array.Empty<Block>();
    bool _released, _raceLoading;

    /// <summary>The marble is on its way through the level's lane, or the level is loading.</summary>
    public bool LevelRunUnderWay => entered == Track.LevelType.ELIMINATION && (_released || _raceLoading);

    void BuildLevelLane()
    {
        var root = new GameObject(LANE, Transform);
        root.Transform.SetPositionAndRotation(LANE_POSITION, Quaternion.Identity);
        var types = LevelsManager.GetBlockTypes();
        var blocks = new List<Block>();
        for (int i = 0; i < LANE_BLOCKS.Length; i++)
        {
            var dto = new BlockDto
            {
                typeName = LANE_BLOCKS[i], colour = Block.BlockColour.Blue, position = new Vector3(0, -i, -4f * i), rotation = Vector3.Zero,
                minSpeed = Block.BlockMinSpeed.MIN_SPEED_FLAT_PIPE,
            };
            var block = Segment.CreateBlock(root.Transform, dto, null, types);
            if (block == null) continue;
            block.GameObject.SetActive(true);
            block.combineWithBigMesh = false;
            blocks.Add(block);
        }
        lane = blocks.ToArray();
        if (lane.Length == 0) return;
        var builder = lane[0].GameObject.AddComponent<PathBuilderLite>();
        builder.run();
        foreach (var b in lane) b.enableCollider(true, false);
        levelNumber = lane[0].GetComponent<Shuffler16>();
        selector = lane.Select(b => b.GetComponent<Shuffler15>()).FirstOrDefault(s => s != null);
        if (selector != null) BuildWheel(selector);
    }

    /// <summary>
    /// The selector's wheel of marble icons, framed by the marble choice popup's window (so shown while it is): the
    /// player drags it round or taps an icon.
    /// </summary>
    static void BuildWheel(Shuffler15 selector)
    {
        var popup = Popups.Get<PopupChooseMarble>();
        var window = popup?.GameObject.FindInChildren(PopupChooseMarble.WHEEL_WINDOW)?.GetComponent<RectTransform>();
        if (window == null) { Log.Error("The marble choice popup has no window for the wheel"); return; }
        var wheel = Ui.Node(window, "MarblesWheel").GameObject.AddComponent<FrScrollerMarblesSelection>();
        for (int i = 0; i < WHEEL_ITEMS; i++) MarbleIcons.Make(Ui.Node(wheel, "Item" + i), "Icon", WHEEL_ICON, 0, 0);
        selector.scroller = wheel;
        wheel.shuffler = selector;
        wheel.initialise();
    }

    /// <summary>The level-number station shows the level; the wheel's icons taken by the last run are back.</summary>
    void PrepareLevelLane()
    {
        _released = _raceLoading = false;
        if (levelNumber != null) levelNumber.ball = null;
        if (levelNumber != null)
            foreach (var box in levelNumber.boxes)
            {
                box.GameObject.SetActive(true);
                box.setNumber(Economy.Progression.ActiveLevel);
            }
        if (selector?.scroller != null)
            foreach (var icon in selector.scroller.ballsObjs) icon.GameObject.SetActive(true);
    }

    /// <summary>
    /// After the level-number station's close-up the level's run starts: the marble races again and leaves the
    /// station for the marble selector.
    /// </summary>
    public void releaseToSelector()
    {
        var race = RaceState.instance;
        // the station's reset of the race state let go of the selected marble
        if (entered != Track.LevelType.ELIMINATION || levelNumber == null || race == null || race.balls.Length == 0) return;
        race.initFallingBalls();
        var marble = race.selectedBall ?? race.balls[0];
        race.raceRunning = true;
        race.raceFinished = false;
        levelNumber.releaseBall(marble);
        _released = true;
        Log.Info("Marble released from the level-number station towards the marble selector");
    }

    public override void Update()
    {
        if (!_released || _raceLoading || entered != Track.LevelType.ELIMINATION) return;
        var race = RaceState.instance;
        // the selector has shot the chosen marble out and ended the run: the level opens
        if (race == null || race.raceRunning || ModeSwitch.Read() is not (Track.LevelType.ELIMINATION or Track.LevelType.TUTORIAL)) return;
        _raceLoading = true;
        _released = false;
        Log.Info("The marble selector opens level " + Economy.Progression.ActiveLevel);
        MenuCurtain.CloseThen(() =>
        {
            Fx.SoundManagerX.instance?.stopLoop();
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        });
    }
}
