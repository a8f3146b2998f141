using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The cannon at the bottom of the menu tower: the marble that rolls in is held while the cannon turns, the shot
/// goes off, and the menu reloads on the episode of the furthest unlocked level.
/// </summary>
public sealed class MenuShufflerCannon : Component, IShuffler
{
    /// <summary>Seconds the cannon turns before it fires.</summary>
    public const float TURN_SECS = 1.2f;
    /// <summary>Degrees a second of the turn.</summary>
    public const float TURN_SPEED = 300f;

    public Ball ball;
    public ushort number;
    public MeshRenderer body;
    public Material unlockedMaterial, tobeUnlockedMaterial, lockedMaterial;
    /// <summary>The turning barrel; it turns while <see cref="turning"/> runs.</summary>
    public Transform anim;
    public GameObject Explosion;
    public float timer;
    public SimpleTriggerBox box;
    Light _camLight;
    float turning;

    public override void Awake()
    {
        if (box != null) return;
        box = Transform.Find(MenuStation.BOX_TRIGGER)?.GameObject.GetComponent<SimpleTriggerBox>();
        if (box != null) box.BallHit += ballGoesIn;
    }

    public void ballGoesIn(Ball b)
    {
        if (b == null || ball == b) return;
        ball = b;
        b.setKinematic(true);
        b.visible = false;
        User.SaveShowLevelTransition(false);
        turning = TURN_SECS;
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.CANNON_ROTATION, 1f);
        CameraFollowMenu.instance?.resetSupposeBall();
        Log.Info("Ball goes in the episode cannon");
    }

    /// <summary>The end of the turn: the shot.</summary>
    public void OnCannonStopRotating()
    {
        Explosion?.SetActive(true);
        SoundManagerX.instance?.play(SoundManagerX.SoundClipId.CANNON_SHOT, -1f, 1f);
        SoundManagerX.instance?.vibrate();
        timer = 1f;
        CameraFollowMenu.instance?.shake(0.45f);
        Log.Info("Episode cannon fired");
    }

    public override void Update()
    {
        if (turning > 0f)
        {
            turning -= Time.DeltaTime;
            anim?.Rotate(new System.Numerics.Vector3(0, TURN_SPEED * Time.DeltaTime, 0));
            if (turning <= 0f) OnCannonStopRotating();
        }
        if (timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        if (Progression.LastUnlockedEpisode >= 4)
            PopupGenericInfo.show("Coming Soon", "For now, you have reached the end of levels.\nMore levels coming soon", "OK", ChangeEpisode, false);
        else ChangeEpisode();
    }

    /// <summary>Shuts the curtain and reloads the menu on the furthest unlocked episode.</summary>
    static void ChangeEpisode()
    {
        MenuCurtain.CloseThen(Reload);
    }

    static void Reload()
    {
        Progression.BallWasFired = true;
        Progression.CurrentEpisode = Progression.LastSeenEpisode = Progression.LastUnlockedEpisode;
        RolvexMenu.ShowCarousel = false;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
    }

    public void MakeItPlayable() => SetBody(unlockedMaterial);
    public void MakeItCurrentLevelPlayable() => SetBody(unlockedMaterial);
    public void MakeItLocked(bool willBeNextUnlocked) => SetBody(willBeNextUnlocked ? tobeUnlockedMaterial : lockedMaterial);

    void SetBody(Material m)
    {
        if (body != null && m != null) body.SharedMaterial = m;
    }

    public void blockInitialise(Block block) { }
    public void register() { }
    public void unregister() { }
    public void setColour(Block.BlockColour colour) => GetComponent<Block>()?.swapColourToChild("elbow", colour);
    public void setColour(int col, int row) => GetComponent<Block>()?.swapColourToChild("elbow", col, row);

    public void ballCollisionFromTrigger(Ball ball)
    {
        _camLight = Light.Main;
        if (_camLight != null) _camLight.Intensity = 1f;
    }

    public void fastForwardPhysics(float fixedDeltaTime) { }
    public float GetCurrentRecordingPosition() => 0f;
    public void SetCurrentPlaybackPosition(float time) { }
}
