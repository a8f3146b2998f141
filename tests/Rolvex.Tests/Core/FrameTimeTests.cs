/*
 * Feeds a single frame of a given real length and time scale to a fresh engine and checks both
 * clocks; with no earlier frame, the running totals must equal that frame's deltas.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class FrameTimeTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    public void Dispose() => engine.Dispose();

    // the real frame time is reported whole; only the scaled game time is clamped
    [Theory]
    [InlineData(2.5f, 1f, 2.5f, 0.25f)]
    [InlineData(0.1f, 0.5f, 0.1f, 0.05f)]
    [InlineData(0.2f, 2f, 0.2f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void A_frame_reports_real_time_and_clamps_only_game_time(float real, float scale, float unscaled, float scaled)
    {
        // At scale 2, 0.2 s would give 0.4 s of game time and is cut to 0.25.
        Time.TimeScale = scale;
        EngineLoop.Frame(real);
        Assert.Equal((unscaled, scaled), (Time.UnscaledDeltaTime, Time.DeltaTime));
        Assert.Equal(unscaled, Time.UnscaledTime, 5);
        Assert.Equal(scaled, Time.TimeSinceStart, 5);
    }
}
