/*
 * Collision turns a marble's touch into a press: the key rotates down, a note may sound, and Tick
 * counts two seconds before lifting it again. The note timer and note index are static, so all
 * keys share one run of notes. Start must run before a press, because both poses are set from the
 * position it stores.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>One key of the piano: pressed by a marble for 2 s, sounding a rising run of notes at most every 0.1 s.</summary>
public sealed class PianoKey : Component
{
    public int key_index;
    public Vector3 keyUp = Vector3.Zero, keyPressed = new(5, 0, 0);
    public Vector3 startPosition;
    public float resetTime;
    public bool pressed;
    public static float keySoundTimer;
    public static int keySoundIndex;
    static PianoKey() => EngineLoop.Resetting += () => { keySoundTimer = 0f; keySoundIndex = 0; };
    public bool _updated;

    public override void Start()
    {
        startPosition = Transform.LocalPosition;
        resetTime = 0f;
        pressed = false;
        keySoundTimer = 0f;
        keySoundIndex = 0;
    }

    public override void OnCollisionEnter(object contact)
    {
        if (pressed || contact is not Collision c || c.ContactCount == 0) return;
        Ball last = null;
        foreach (var p in c.Contacts)
        {
            last = p.OtherCollider?.GetComponentInParent<Ball>();
            // One contact without a marble rejects the whole collision; otherwise the last
            // contact's marble counts.
            if (last == null) return;
        }
        Press(last);
    }

    /// <summary>An accepted touch by a marble: the key goes down and a note may sound.</summary>
    public void Press(Ball ball)
    {
        PressDown();
        _updated = true;
        if (keySoundTimer <= 0f)
        {
            var sounds = Fx.SoundManagerX.instance;
            if (sounds != null && ball != null) sounds.setPreSource(ball.getAudioSource());
            if (keySoundIndex == 0) { keySoundIndex = 1; sounds?.play(SoundClipId.PIANO_KEYS, 1f); }
            else
            {
                // The index moves two steps per note: stored 1 becomes 2, plays -4 and stores 3.
                // Later notes give -2, 0, 2, 4 and 6, then 12 wraps to 1.
                keySoundIndex++;
                sounds?.play(SoundClipId.PIANO_KEY, keySoundIndex - 6);
                keySoundIndex = keySoundIndex % 12 + 1;
            }
        }
        // Restarted even by a silent press, so presses under 0.1 s apart stay silent after the
        // first.
        keySoundTimer = 0.1f;
    }

    public void PressDown()
    {
        pressed = true;
        resetTime = 2f;
        Transform.LocalRotation = MathUtil.Euler(keyPressed);
        if (key_index > 9) Transform.LocalPosition = startPosition - new Vector3(0, 0.085f, 0);
    }

    public void LiftUp()
    {
        resetTime = 0f;
        pressed = false;
        Transform.LocalRotation = MathUtil.Euler(keyUp);
        Transform.LocalPosition = startPosition;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        // Only key 0 runs the shared timer down, otherwise it would fall once per key each frame.
        if (key_index == 0 && keySoundTimer > 0f) keySoundTimer -= dt;
        if (resetTime <= 0f) return;
        resetTime -= dt;
        if (resetTime > 0f) return;
        LiftUp();
        _updated = true;
    }

    public bool ProcessUpdated()
    {
        // Reading clears the flag, so each change is reported to one caller.
        bool u = _updated;
        _updated = false;
        return u;
    }
}
