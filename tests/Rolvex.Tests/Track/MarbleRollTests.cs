using System.Numerics;
using Rolvex.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Tracks;

/// <summary>
/// With the physics engine: a ball of the marble's size and mass, released on the start grid of each of the
/// first 25 master lines, rolls into the FINISH box, its path step rising to the track's maximum.
/// </summary>
public class MarbleRollTests
{
    readonly ITestOutputHelper output;
    public MarbleRollTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A bare marble that watches its own contacts: the highest path step of the blocks it touches, and its finish.</summary>
    sealed class TestMarble : Component
    {
        public uint MaxStep;
        public bool Finished;

        public override void OnCollisionEnter(object contact) => Touch(contact);
        public override void OnCollisionStay(object contact) => Touch(contact);

        void Touch(object contact)
        {
            if (contact is not Collision c || c.ContactCount == 0) return;
            var path = c.Collider.GetComponent<Block>()?.path;
            if (path != null && path.step > MaxStep) MaxStep = path.step;
        }

        public override void OnTriggerEnter(Component other)
        {
            if (other.GetComponent<BoxTrigger>()?.triggerType == BoxTriggerType.FINISH) Finished = true;
        }
    }

    static Rigidbody Marble(Vector3 at)
    {
        var go = new GameObject("marble") { Layer = LayerMask.NameToLayer("Ball") };
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(0.35f);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<TestMarble>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 75;
        body.Drag = 0.3f;
        body.AngularDrag = 0.05f;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return body;
    }

    [Fact]
    public void A_marble_rolls_from_the_start_grid_into_the_finish_of_the_first_25_master_lines_and_the_built_in_signatures()
    {
        using var w = new TrackWorld(loadContent: true);
        var failures = new List<string>();
        var lines = w.Levels.tracks_signatures.Take(25).Concat(w.Levels.tutorial_signatures).Append(LevelsManager.MASSIVE_FALLBACK_SIGNATURE).ToList();
        for (int k = 0; k < lines.Count; k++)
        {
            var (track, segments) = TrackContentTests.BuildTrack(w, lines[k], 6 - k % 5);
            track.enableAllBlockColliders(true, true);
            // the obstacles move as in a race: standing still, a blade or a bar across the lane stops a bare marble
            TrackObstacles.RegisterAll(track.GameObject);
            var marble = Marble(segments[0].StartGridWorldPositions()[0]);
            var watcher = marble.GetComponent<TestMarble>();
            float ground = track.lowestBlockPos.Y - 3;
            int frames = 0;
            while (frames < 120 * 60 && !(watcher.Finished && watcher.MaxStep == track.maxSteps) && marble.Position.Y > ground)
            {
                EngineLoop.Frame();
                frames++;
            }
            output.WriteLine($"line {k}: {frames / 60f:0.0} s, step {watcher.MaxStep}/{track.maxSteps}, finish {watcher.Finished}, at {marble.Position}");
            if (!watcher.Finished || watcher.MaxStep != track.maxSteps)
                failures.Add($"line {k} ({lines[k]}): step {watcher.MaxStep} of {track.maxSteps}, finish {watcher.Finished}, after {frames / 60f:0.0} s at {marble.Position}");
            GameObject.DestroyImmediate(marble.GameObject);
            GameObject.DestroyImmediate(track.GameObject);
            w.Engine.Frames(1);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
