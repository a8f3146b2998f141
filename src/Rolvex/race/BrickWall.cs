using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The wall dropped behind a marble: it stands for its time limit or until something touches it (its owner only
/// after half a second), then flashes white 24 times ever faster and goes. A ram knocks it down at once.
/// </summary>
public sealed class BrickWall : Component
{
    public const int LAST_FLASH = 23;
    const float OWNER_GRACE = 0.5f;

    public MeshRenderer[] bricks = Array.Empty<MeshRenderer>();
    public BoxCollider collider;
    public Animator anim;
    public Material mat;
    public GameObject owner;
    public bool disappearing;
    public int flashingCount;
    public float timer, timerLimit;
    public bool whiteON;
    public float timeOut;
    public float timeOutDelayLimit = 5f;

    public override void Start()
    {
        if (bricks.Length == 0) return;
        mat = bricks[0].Material;
        foreach (var b in bricks) b.SharedMaterial = mat;
        mat.SetFloat(Material.WhiteTransitionProperty, 0f);
    }

    public override void Update() => Advance(Time.DeltaTime);

    public void Advance(float delta)
    {
        if (!disappearing)
        {
            timeOut += delta;
            if (timeOut >= timeOutDelayLimit) dissapear();
            return;
        }
        timer += delta;
        if (timer < timerLimit) return;
        flashingCount++;
        if (flashingCount >= 4) timerLimit *= 0.5f;
        timer = 0f;
        whiteON = !whiteON;
        mat?.SetFloat(Material.WhiteTransitionProperty, whiteON ? 1f : 0f);
        if (flashingCount > LAST_FLASH) GameObject.Destroy(GameObject);
    }

    public override void OnCollisionEnter(object contact) => Touched((contact as Collision)?.Collider);
    public override void OnTriggerEnter(Component other) => Touched(other);

    /// <summary>A contact starts the end, except during it and for the owner's own marble in its first half second.</summary>
    public void Touched(Component other)
    {
        if (disappearing) return;
        if (other != null && owner != null && other.Transform.IsChildOf(owner.Transform) && timeOut < OWNER_GRACE) return;
        dissapear();
    }

    /// <summary>Rammed: the collider goes at once and the collapse plays; the wall still flashes out.</summary>
    public void hitByRam(Ball by)
    {
        if (collider != null) collider.Enabled = false;
        if (anim != null) anim.Enabled = true;
        if (!disappearing) dissapear();
    }

    public void dissapear()
    {
        disappearing = true;
        flashingCount = 0;
        whiteON = false;
        timer = 0f;
        timerLimit = 0.1f;
    }
}
