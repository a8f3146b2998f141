using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>The frame-rate monitor: one sample a second, a new five-sample average every five samples.</summary>
public static class FPS
{
    static float _fpsDeltaTimeAccumulated;
    static float _fpsCounter;
    static byte _fpsHistoryIndex;
    static readonly float[] _fpsHistory = new float[5];
    public static float _fpsAvg = 60f;
    /// <summary>Frames for which the measurement is suspended.</summary>
    public static int paused = 60;

    public static float GetAvgFPS() => _fpsAvg;
    /// <summary>Averages taken since the last reset.</summary>
    public static int averagesTaken { get; private set; }

    /// <summary>One step of the measurement, with the frame's unscaled time.</summary>
    public static void FPSUpdate() => FPSUpdate(Engine.Time.UnscaledDeltaTime);

    public static void FPSUpdate(float unscaledDeltaTime)
    {
        if (paused >= 1) { paused--; return; }
        _fpsCounter += 1;
        _fpsDeltaTimeAccumulated += unscaledDeltaTime;
        if (_fpsDeltaTimeAccumulated < 1f) return;
        float overshoot = _fpsDeltaTimeAccumulated - 1f;
        _fpsHistory[_fpsHistoryIndex] = _fpsCounter - overshoot;
        _fpsHistoryIndex++;
        if (_fpsHistoryIndex == _fpsHistory.Length)
        {
            _fpsHistoryIndex = 0;
            if (Curtain.current?.IsAnimating() != true)
            {
                _fpsAvg = _fpsHistory.Average();
                averagesTaken++;
                Race.RaceState.instance?.reportFPScheck(_fpsAvg);
            }
        }
        _fpsCounter = overshoot;
        _fpsDeltaTimeAccumulated = overshoot;
    }

    static FPS() => EngineLoop.Resetting += Reset;

    internal static void Reset()
    {
        _fpsDeltaTimeAccumulated = 0; _fpsCounter = 0; _fpsHistoryIndex = 0; averagesTaken = 0;
        Array.Clear(_fpsHistory);
        _fpsAvg = 60f; paused = 60;
    }
}
