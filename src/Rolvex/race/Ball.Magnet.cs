/*
 * Catches a marble at a magnet box, draws it to the target and lets it go. setMagnetForce starts
 * the hold, MagnetStep decides its phase in each physics step, and checkForMagnetAttraction moves
 * the marble in each frame. The two steps signal through the body's gravity: MagnetStep keeps it
 * off while the marble should glide and turns it on at arrival, which stops the glide.
 * magnetConcluded marks the arrival, and ReleaseMagnet ends the hold.
 */
using System.Numerics;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class Ball
{
    public bool magnetEnabled, magnetConcluded;
    public Block magnetBlock;
    public Vector3 magnetPosition, magnetDirection;
    public int magnetType;

    bool IsShrunk => powerups._restoreSizeTimer > 0f;

    /// <summary>A magnet box catches the marble; ignored while a magnet holds it.</summary>
    public void setMagnetForce(Vector3 position, int type, Vector3 direction)
    {
        if (magnetEnabled) return;
        magnetType = type;
        magnetEnabled = true;
        magnetConcluded = false;
        magnetBlock = currentPath?.block;
        magnetPosition = position;
        magnetDirection = direction;
        // Type 0 pulls down only: a target at height 2 holds a marble at 2.5, but one at 2 or
        // lower is refused.
        if (type == 0 && !(position.Y - getRigibody().Position.Y < 0f)) magnetEnabled = false;
    }

    public void deactivateMagnet()
    {
        // A marble that is not held keeps its gravity as it is; processSuperLoop may have switched
        // it off.
        if (magnetEnabled) ReleaseMagnet();
    }

    void ReleaseMagnet()
    {
        magnetEnabled = false;
        getRigibody().UseGravity = true;
    }

    /// <summary>Per frame: glides a shrunk marble held by the magnet towards the target while gravity is off.</summary>
    public void checkForMagnetAttraction(float dt)
    {
        var body = getRigibody();
        if (!magnetEnabled || !IsShrunk || magnetConcluded || body.UseGravity) return;
        var pos = body.Position;
        if (magnetType != 0)
        {
            // The marble travels towards negative Z here, so a target more than 0.01 ahead in
            // positive Z has been passed; MagnetStep then snaps the marble back onto it.
            if ((magnetPosition - pos).Z > 0.01f) { magnetConcluded = true; return; }
            // Covers a share of the remaining way: at 1/60 s a frame 0.4 of it, and all of it from
            // 1/24 s up.
            body.Position = Vector3.Lerp(pos, magnetPosition, Math.Clamp(dt * 24f, 0f, 1f));
        }
        else
        {
            // Keeps the marble's own height, so type 0 only centres it above the hole.
            var target = new Vector3(magnetPosition.X, pos.Y, magnetPosition.Z);
            body.Position = Vector3.Lerp(pos, target, Math.Clamp(dt * 12f, 0f, 1f));
        }
    }

    void MagnetStep()
    {
        var body = getRigibody();
        var pos = body.Position;
        var d0 = magnetPosition - pos;
        // Compared with a squared distance: 1 is one unit, and 0.75 about 0.87 units.
        float release = 1f;
        if (IsShrunk)
        {
            if (magnetType == 1)
            {
                release = 0.75f;
                if (magnetConcluded)
                {
                    // Runs in the step after arrival: the marble leaves from the exact target at
                    // its minimum speed, and the hold ends.
                    body.Position = magnetPosition;
                    body.Velocity = new Vector3(0, 0, -1) * _minSpeed;
                    body.AngularVelocity = Vector3.Zero;
                    body.AngularDrag = 0f;
                    ReleaseMagnet();
                    PlayOwnSound(SoundManagerX.SoundClipId.MAGNET_HOLE);
                }
                else
                {
                    bool arrived = (magnetPosition - pos).LengthSquared() < 0.01f;
                    body.UseGravity = arrived;
                    if (arrived) magnetConcluded = true;
                }
            }
            else if (d0.Y > 0f)
            {
                // The marble has sunk below the target: it is kept on the hole's axis with only
                // its vertical speed. A funnel or a missing block ends the hold here; elsewhere
                // each step pushes against magnetDirection until the distance check below releases
                // it.
                body.UseGravity = true;
                body.Velocity = new Vector3(0, body.Velocity.Y, 0);
                body.AngularVelocity = Vector3.Zero;
                body.AngularDrag = 0f;
                body.Position = new Vector3(magnetPosition.X, pos.Y, magnetPosition.Z);
                if (magnetBlock == null || magnetBlock.IsFunnel()) { ReleaseMagnet(); return; }
                body.AddVelocityChange(magnetDirection * -5f);
            }
            else if (!magnetConcluded)
            {
                // Stops the body's own motion so that only the glide moves it. Within 0.05 units
                // of the axis (0.0025 squared) gravity returns and it drops in.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                var h = new Vector3(magnetPosition.X, pos.Y, magnetPosition.Z) - pos;
                bool arrived = h.LengthSquared() < 0.0025f;
                body.UseGravity = arrived;
                if (arrived)
                {
                    magnetConcluded = true;
                    PlayOwnSound(SoundManagerX.SoundClipId.MAGNET_HOLE);
                }
            }
        }
        // Uses the distance from the start of the step, before any repositioning above. It also
        // frees a marble that is not shrunk once it moves away.
        if (magnetEnabled && d0.LengthSquared() > release) ReleaseMagnet();
    }
}
