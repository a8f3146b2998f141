using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// The full-screen circular wipe over scene changes: "_Radius" grows from shut (−0.05) to open (0.7) by 0.025 a
/// frame when a curtain is created, and shrinks back on <see cref="close"/>, which raises <see cref="OnComplete"/>.
/// </summary>
public class Curtain : Component
{
    public const float CLOSELIMIT = -0.05f, OPENLIMIT = 0.7f, SPEED = 0.025f;
    const float EPS = 1e-4f;
    public const string TEMPLATE = "Curtain";

    public bool openning = true;
    public Material mat = new(Shaders.Unlit, "Curtain");
    public event Action OnComplete;
    static Curtain _instance;
    static Curtain() => EngineLoop.Resetting += () => { _instance = null; OpenNextUnderUi = false; };

    float _rad = CLOSELIMIT;
    bool animating = true;
    bool initialised;
    // drawn over the 3D scene only (under the UI) until this curtain has opened once
    bool underUi;

    /// <summary>The next curtain that wakes opens under the UI: the scene's UI is shown while its 3D scene is still being made.</summary>
    public static bool OpenNextUnderUi;

    /// <summary>This curtain covers the 3D scene only, not the UI.</summary>
    public bool IsUnderUi => underUi;

    public float Radius => _rad;

    /// <summary>The curtain that woke last, else one in the loaded scenes, else a new one from the curtain template.</summary>
    public static Curtain instance
    {
        get
        {
            if (Alive(_instance)) return _instance;
            var found = SceneManager.FindFirst<Curtain>(includeInactive: true);
            if (found != null) return _instance = found;
            string template = AssetsManager.instance?.curtainPrefab ?? TEMPLATE;
            var go = Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            return go?.GetComponentInChildren<Curtain>(true);
        }
    }

    /// <summary>The current curtain when one exists (never creates one).</summary>
    public static Curtain current => Alive(_instance) ? _instance : null;

    static bool Alive(Curtain c) => c != null && !c.IsDestroyed;

    public override void Awake()
    {
        _instance = this;
        underUi = OpenNextUnderUi;
        OpenNextUnderUi = false;
        CheckForInitialise();
    }

    public override void OnEnable() => Hook(true);
    public override void OnDisable() => Hook(false);

    void Hook(bool on)
    {
        if (underUi) { if (on) RenderHooks.ScenePass += Draw; else RenderHooks.ScenePass -= Draw; }
        else if (on) RenderHooks.EffectsPass += Draw;
        else RenderHooks.EffectsPass -= Draw;
    }

    public void CheckForInitialise()
    {
        if (initialised) return;
        SetRadius(CLOSELIMIT);
        initialised = true;
    }

    public bool IsAnimating() => animating;

    /// <summary>Stops the animation where it is, without raising <see cref="OnComplete"/>.</summary>
    public void ForceStopAnimating() => animating = false;

    /// <summary>Closes the curtain and runs <paramref name="then"/> once, when it is shut.</summary>
    public void CloseThen(Action then)
    {
        void Once()
        {
            OnComplete -= Once;
            then();
        }
        OnComplete += Once;
        close();
    }

    /// <summary>
    /// Shuts the curtain; ignored while it already shuts. While it opens it turns round and shuts from where it
    /// is, so that a caller waiting for <see cref="OnComplete"/> is always answered.
    /// </summary>
    public void close()
    {
        if (animating && !openning) return;
        if (!animating) SetRadius(OPENLIMIT);
        openning = false;
        GameObject.SetActive(true);
        animating = true;
    }

    public void open()
    {
        SetRadius(CLOSELIMIT);
        openning = true;
        animating = true;
    }

    public override void Update()
    {
        if (!animating) return;
        if (openning)
        {
            _rad += SPEED;
            if (_rad > OPENLIMIT + EPS)
            {
                animating = false;
                GameObject.SetActive(false);
                underUi = false; // from now on it covers the UI too
            }
            else mat?.SetFloat("_Radius", _rad);
            return;
        }
        if (_rad < CLOSELIMIT - EPS)
        {
            animating = false;
            OnComplete?.Invoke();
            return;
        }
        SetRadius(_rad - SPEED);
    }

    void SetRadius(float r)
    {
        _rad = r;
        mat?.SetFloat("_Radius", r);
    }

    /// <summary>Covers the screen outside a centred circle of "_Radius" screen diagonals.</summary>
    void Draw(IDraw2D draw) => DrawWipe(draw, mat?.GetFloat("_Radius") ?? _rad);

    public static void DrawWipe(IDraw2D draw, float radius)
    {
        float w = draw.ScreenWidth, h = draw.ScreenHeight;
        float diag = MathF.Sqrt(w * w + h * h);
        float r = radius * diag;
        if (r >= diag * 0.5f) return;
        var colour = ColorF.Black;
        if (r <= 0f) { draw.FillRect(new RectF(0, 0, w, h), colour); return; }
        var centre = new Vector2(w / 2f, h / 2f);
        const int segments = 72;
        float outer = diag;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Vector2 i0 = centre + d0 * r, i1 = centre + d1 * r, o0 = centre + d0 * outer, o1 = centre + d1 * outer;
            draw.FillTriangle(i0, o1, o0, colour);
            draw.FillTriangle(i0, i1, o1, colour);
        }
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
