using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The menu's floor of mode stations beside the tower: the massive-race and the tutorial station. A mode's play
/// button on the carousel drops the player's marble into its station, which selects the mode for the menu's graph.
/// </summary>
public sealed class MenuModeFloor : Component
{
    public const string NAME = "MenuModeFloor";
    /// <summary>
    /// On the tower's axis above its top, which the menu camera always faces (the tower is hidden while the floor is
    /// shown); turned so that the stations' pipes run along -x, side by side 6 apart, seen from the -z face where the
    /// stations' close-up puts the camera.
    /// </summary>
    public static readonly Vector3 POSITION = new(5f, 6f, 0f);
    public static readonly Quaternion ROTATION = MathUtil.Euler(new Vector3(0, 90f, 0));
    public const float SPACING = 6f, DROP_HEIGHT = 1.2f;

    public OneModeStation massive, tutorial;
    public Track.LevelType entered = Track.LevelType.MENU;

    static MenuModeFloor _instance;
    static MenuModeFloor() => EngineLoop.Resetting += () => _instance = null;
    public static MenuModeFloor instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public bool IsShown => GameObject.ActiveSelf;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The floor with its two stations, hidden until a mode is entered; built on the menu once its materials are loaded.</summary>
    public static MenuModeFloor Build()
    {
        var go = new GameObject(NAME);
        go.Transform.SetPositionAndRotation(POSITION, ROTATION);
        var floor = go.AddComponent<MenuModeFloor>();
        floor.massive = Place(go.Transform, ShapeCatalogue.MODE_STATIONS[2], 0);
        floor.tutorial = Place(go.Transform, ShapeCatalogue.MODE_STATIONS[3], 1);
        go.SetActive(false);
        return floor;
    }

    static OneModeStation Place(Transform parent, string type, int slot)
    {
        var station = Templates.Instantiate(type);
        station.Transform.SetParent(parent, false);
        station.Transform.LocalPosition = new Vector3(0, 0, -slot * SPACING);
        station.SetActive(true);
        var block = station.GetComponent<Block>();
        block.orientation = station.Transform.TransformDirection(-Vector3.UnitZ);
        return station.GetComponent<OneModeStation>();
    }

    public OneModeStation StationOf(Track.LevelType mode) => mode switch
    {
        Track.LevelType.MASSIVE => massive,
        Track.LevelType.TUTORIAL => tutorial,
        _ => null,
    };

    /// <summary>Behind the closed curtain the carousel gives way to the floor and the marble is dropped over the mode's station.</summary>
    public void enter(Track.LevelType mode)
    {
        if (StationOf(mode) == null) return;
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.BUTTON_CONFIRM, 1f);
        MenuCurtain.CloseThen(() =>
        {
            show(mode);
            Curtain.current?.open();
        });
    }

    public void hide()
    {
        entered = Track.LevelType.MENU;
        GameObject.SetActive(false);
    }

    public void show(Track.LevelType mode)
    {
        var station = StationOf(mode);
        var marble = RaceState.instance?.selectedBall;
        if (station == null || marble == null) return;
        entered = mode;
        FrScrollerCarousel.instance?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        var trigger = station.Transform.Find(MenuStation.BOX_TRIGGER);
        var at = (trigger != null ? trigger.Position : station.Transform.Position) + new Vector3(0, DROP_HEIGHT, 0);
        marble.insideMenuStation = null;
        marble.visible = true;
        marble.setKinematic(false);
        marble.resetAllForces(true);
        marble.getRigibody().Position = at;
        marble.Transform.Position = at;
        var cam = CameraFollowMenu.instance;
        if (cam != null)
        {
            cam.priority_position = CameraFollow.INVALID_POSITION;
            cam.resetToFactorySettings();
            // from where the station's close-up looks, so that the camera only moves in
            cam.setPositionFromBall(station.cam_position_from_ball);
            cam.ball = marble;
            cam.setLightRotationInmediately(MathUtil.Euler(45, 0, 0));
            cam.setCameraToBallInmediately();
        }
        Log.Info($"Marble dropped into the {mode} station");
    }
}
