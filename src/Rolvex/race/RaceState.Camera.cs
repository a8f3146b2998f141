using Rolvex.Core;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class RaceState
{
    /// <summary>Seconds after the very last marble's removal before the camera returns to the player's marble.</summary>
    public const float CAMERA_BACK_TO_PLAYER_DELAY = 0.75f;

    public void setCameraOnBall(Ball ball, float delay)
    {
        setCameraToBall = ball;
        setCameraBallTimer = delay;
    }

    /// <summary>Performs a pending camera switch once the player's marble has finished.</summary>
    public void setCameraOnBall()
    {
        if (setCameraToBall == null || selectedBall == null || !selectedBall.reachedFinishLine) return;
        if (cameraFollow != null)
        {
            cameraFollow.ball = setCameraToBall;
            setCameraToBall.setCameraDistanceToSegment();
        }
        setCameraToBall = null;
    }

    public void ResetCameraBallTimer() => setCameraBallTimer = 0f;

    public bool isCameraSetToBall() => setCameraToBall != null;

    /// <summary>The camera reached the very last marble: it leaves the race and the camera goes back to the player.</summary>
    public void OnCameraPositionReached()
    {
        if (veryLastBall == null) return;
        AssetsManager.instance?.setUIButtonsVisibility(false);
        removeFromRace(veryLastBall);
        setCameraOnBall(selectedBall, CAMERA_BACK_TO_PLAYER_DELAY);
    }

    public bool moveCameraToFirstBall(int ball_index)
    {
        foreach (var b in balls_fallingdown)
        {
            if (b.index != ball_index) continue;
            if (cameraFollow != null && cameraFollow.ball != b)
            {
                cameraFollow.ball = b;
                selectedBall = b;
            }
            return true;
        }
        return false;
    }

    public bool moveCameraToFirstBallOFTheSameTypeSelected(int ball_index)
    {
        if (selectedGroupBall == null) return false;
        foreach (var b in balls_fallingdown)
        {
            if (b.index != ball_index || b.meshID != selectedGroupBall.meshID) continue;
            if (selectedGroupBall != b)
            {
                selectedGroupBall = b;
                SoundManagerX.playUISound(SoundManagerX.SoundClipId.METAL_HIT, 1f);
            }
            return true;
        }
        return false;
    }
}
