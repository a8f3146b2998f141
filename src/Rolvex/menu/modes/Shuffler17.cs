using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The massive-race station: its cylinder turns 50° a second; a released marble is pushed out on the second frame
/// and, a second later, the elimination mode is written and the race ends.
/// </summary>
public sealed class Shuffler17 : OneModeStation
{
    public const float CYLINDER_SPEED = 50f, NEXT_LEVEL_SECS = 1f;
    public Transform cylinder;
    public int counter;
    public float _triggerNextLevel;

    public override Track.LevelType Mode => Track.LevelType.MASSIVE;

    protected override void OnRelease()
    {
        counter = 2;
        _triggerNextLevel = NEXT_LEVEL_SECS;
    }

    protected override void Turn(float dt) => cylinder?.Rotate(new Vector3(CYLINDER_SPEED * dt, 0, 0));

    protected override void Push()
    {
        if (--counter <= 0) ShowAndPush();
    }

    protected override void AfterPush(float dt)
    {
        if (_triggerNextLevel <= 0f) return;
        _triggerNextLevel -= dt;
        if (_triggerNextLevel > 0f) return;
        SoundManagerX.instance?.stopLoop();
        ModeSwitch.Write(Track.LevelType.ELIMINATION);
        RaceState.instance?.terminateRace();
    }
}
