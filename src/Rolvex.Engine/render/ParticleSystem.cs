using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// A burst of small meshes flung from the object's position in random directions: they fall, shrink and
/// vanish over their lifetime. Each particle is a pooled child object with a renderer, so it draws in the
/// ordinary 3D passes. Its randomness is its own: particles never change the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Component
{
    static readonly Random random = new();
    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh defaultMesh;

    public int Burst { get; set; } = 16;
    public float Lifetime { get; set; } = 0.8f;
    public float StartSpeed { get; set; } = 4f;
    public float Gravity { get; set; } = 9.81f;
    public float StartSize { get; set; } = 0.15f;
    /// <summary>The mesh of one particle (a small diamond when none is set).</summary>
    public Mesh Mesh { get; set; }
    public Material Material { get; set; }

    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age;
    }

    readonly List<Particle> live = new();
    readonly List<MeshRenderer> pool = new();

    public int ParticleCount => live.Count;
    public bool IsPlaying => live.Count > 0;

    /// <summary>Emits one burst from the object's position.</summary>
    public void Play()
    {
        var origin = Transform.Position;
        for (int i = 0; i < Burst; i++)
        {
            var dir = new Vector3(Spread(), Spread() + 1f, Spread());
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY;
            float speed = StartSpeed * (0.5f + 0.5f * (float)random.NextDouble());
            live.Add(new Particle { Position = origin, Velocity = dir * speed });
        }
        Show();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        live.Clear();
        Show();
    }

    static float Spread() => (float)(random.NextDouble() * 2 - 1);

    public override void Update()
    {
        if (live.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Age >= Lifetime) live.RemoveAt(i);
            else live[i] = p;
        }
        Show();
    }

    void Show()
    {
        if (pool.Count < live.Count)
        {
            var mesh = Mesh ?? (defaultMesh ??= Diamond());
            var material = Material ?? new Material(Shaders.Lit, "particle");
            while (pool.Count < live.Count)
            {
                var r = new GameObject("particle", Transform).AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                pool.Add(r);
            }
        }
        for (int i = 0; i < pool.Count; i++)
        {
            bool used = i < live.Count;
            if (pool[i].GameObject.ActiveSelf != used) pool[i].GameObject.SetActive(used);
            if (!used) continue;
            var p = live[i];
            pool[i].Transform.Position = p.Position;
            pool[i].Transform.LocalScale = new Vector3(StartSize * (1f - p.Age / Lifetime));
        }
    }

    public override void OnDisable() => Clear();

    static Mesh Diamond()
    {
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[] t = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5];
        var m = new Mesh("particle_diamond") { Vertices = v, Triangles = t };
        m.RecalculateNormals();
        return m;
    }
}
