using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>
/// The crane of a massive race: turns with the marbles in its bucket and opens in its second turn at the
/// recorded angle, so a replayed massive race drops its marbles where the recorded one did.
/// </summary>
public sealed class StarterBucket : Component
{
    public Animator crane;
    public bool animating;
    public Transform[] dropPoints = Array.Empty<Transform>();
    public Transform cameraShiftPoint;
    public bool open;
    public bool _release;
    public Transform _oldBallsParent;
    public float ROT = 1.2f;
    public float _targetAngle;
    public float _angle;
    public float _cycle = 360f;
    Transform _container;

    /// <summary>The massive race's marble counter, hidden when the crane opens.</summary>
    public GameObject marbleCounter;

    public void initialise()
    {
        animating = true;
        _container = AssetsManager.instance?.ballsContainer;
        if (_container == null) return;
        _oldBallsParent = _container.Parent;
        _container.SetParent(Transform, true);
    }

    public void setCraneRotation(System.Numerics.Vector3 r)
    {
        _targetAngle = _cycle + r.Y - 12f * ROT;
        _cycle = 2f * _cycle;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "target_angle: {0}, angle:{1}, cycle:{2}", _targetAngle, _angle, _cycle));
    }

    public bool hasReleasedBalls() => _release;

    public override void FixedUpdate()
    {
        if (animating) Step();
    }

    public void Step()
    {
        float a = (_angle + ROT) % _cycle;
        if (!_release && _targetAngle > 0f && a > _targetAngle && _targetAngle > _angle) _release = true;
        _angle = a;
        Transform.LocalRotation = MathUtil.Euler(0, a, 0);
        if (_release && !open) Open();
    }

    void Open()
    {
        open = true;
        if (crane != null)
        {
            crane.Enabled = true;
            crane.SetBool("state", true);
        }
        Fx.SoundManagerX.instance?.play(SoundClipId.DOOR_OPEN, 1f);
        marbleCounter?.SetActive(false);
        if (_container != null) _container.SetParent(_oldBallsParent, true);
        SimulationControl.recorder.RecordExtraCraneRotation(Transform.EulerAngles);
    }
}
