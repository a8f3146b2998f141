using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Fx;

/// <summary>
/// Drives the shader properties of the four shared materials: the track's mood (every three levels), the
/// menu background's hue of each episode, and three timed effects: the clairvoyance highlight, the x-ray
/// (ghost) look behind a white flash, and a white flash that fades back to normal. A plain object: each
/// scene controller owns one, binds its materials when the scene starts and advances it every frame.
/// </summary>
public sealed class MaterialManager
{
    const string HUE = "_Hue", BRIGHTNESS = "_Brightness", CONTRAST = "_Contrast", SATURATION = "_Saturation";
    const string WHITE = "_WhiteTranx", ENABLED = "_EffectEnabled", EFFECT_COLOR = "_EffectColor", ALPHA = "_Alpha";
    const float DARK_HUE = 64f;

    public Material pipesMaterial, ghostMaterial, backgroundMaterial, decoMaterial;

    public ColorF clairVoyanceColour = Hex(0x000076FF);
    public bool applyClairVoyanceEffect, _ghost, applyXrayEffect, applyWhiteToNormalEffect;
    public int x_dir, c_dir;
    public float timer;
    public bool pendingSwap;

    public readonly ColorF[] moodColours = [Hex(0xCCFFB1FF), Hex(0xFFFFFFFF), Hex(0xFFD564FF), Hex(0xFFC7F7FF)];
    public readonly float[] moodHUEs = [-40f, 0f, -194f, 64f];
    public ColorF currentMood;
    public float currentHUE;

    /// <summary>The menu background's hue of episodes 0 to 8.</summary>
    static readonly float[] EpisodeHues = [10f, 134f, -240f, 138f, -80f, 320f, -60f, -65f, -230f];

    /// <summary>A colour written RRGGBBAA.</summary>
    static ColorF Hex(uint rgba) => ColorF.From(new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba));

    public void bindMaterials()
    {
        var assets = AssetsManager.instance;
        pipesMaterial = assets?.pipesMaterial;
        ghostMaterial = assets?.ghostMaterial;
        backgroundMaterial = assets?.backgroundMaterial;
        decoMaterial = assets?.decoMaterial;
    }

    /// <summary>The track of the running race, when a race-scene controller runs one.</summary>
    static Track RaceTrack => RaceState.instance is { game: not null } state ? state.current_level : null;

    /// <summary>The mood of the active level, and the track back on its normal material.</summary>
    public void reset()
    {
        int m = (int)MathF.Floor(Progression.ActiveLevel / 3f % 4f);
        if (m < 0) m = 0;
        currentMood = moodColours[m];
        currentHUE = moodHUEs[m];
        backgroundColour(1f);
        if (pipesMaterial != null) RaceTrack?.swapMeshMaterials(pipesMaterial);
        pipesMaterial?.SetColor(EFFECT_COLOR, clairVoyanceColour);
        pipesMaterial?.SetFloat(ENABLED, 0f);
        pipesMaterial?.SetFloat(WHITE, 0f);
    }

    /// <summary>Background and decoration for a brightness <paramref name="value"/>: 1 the level's mood, 0 the dark x-ray look.</summary>
    public void backgroundColour(float value)
    {
        float d = Math.Clamp(1f - value, 0f, 1f);
        decoMaterial?.SetFloat(ALPHA, Math.Max(0.25f, value));
        decoMaterial?.SetColor(EFFECT_COLOR, ColorF.Lerp(currentMood, moodColours[0], d));
        backgroundMaterial?.SetFloat(HUE, currentHUE + (DARK_HUE - currentHUE) * d);
        backgroundMaterial?.SetFloat(BRIGHTNESS, -(1f - value));
        backgroundMaterial?.SetFloat(CONTRAST, 1f + (1f - value));
        backgroundMaterial?.SetFloat(SATURATION, 1.5f);
    }

    public void SetBackgroundMenuHUE(float value)
    {
        backgroundMaterial?.SetFloat(BRIGHTNESS, 0f);
        backgroundMaterial?.SetFloat(CONTRAST, 1f);
        backgroundMaterial?.SetFloat(SATURATION, 2f);
        backgroundMaterial?.SetFloat(HUE, value);
    }

    public void SetBackgroundMenuBrightness(float value) => backgroundMaterial?.SetFloat(BRIGHTNESS, value);
    public void SetBackgroundMenuContrast(float value) => backgroundMaterial?.SetFloat(CONTRAST, value);

    /// <summary>The menu's look: the level's mood, no effect, and the background hue of the current episode.</summary>
    public void setBackgroundColourBasedOnEpisode()
    {
        resetAll();
        decoMaterial?.SetColor(EFFECT_COLOR, moodColours[0]);
        SetBackgroundMenuHUE(EpisodeHue(Progression.CurrentEpisode));
    }

    public static float EpisodeHue(int episode) => episode >= 0 && episode < EpisodeHues.Length ? EpisodeHues[episode] : 0f;

    public void startClairVoyance()
    {
        applyClairVoyanceEffect = true;
        c_dir = 1;
        timer = 0f;
        reset();
    }

    public void stopClairVoyance()
    {
        applyClairVoyanceEffect = true;
        c_dir = -1;
        timer = 0f;
    }

    public void startXray()
    {
        _ghost = true;
        applyXrayEffect = true;
        x_dir = 1;
        timer = 0f;
        reset();
        pendingSwap = true;
    }

    public void stopXray()
    {
        timer = 0f;
        _ghost = false;
        applyXrayEffect = true;
        x_dir = -1;
        pendingSwap = true;
    }

    /// <summary>The track flashes white and fades back to normal over two thirds of a second.</summary>
    public void flashToNormal()
    {
        applyWhiteToNormalEffect = true;
        timer = 1f;
        reset();
        pipesMaterial?.SetFloat(WHITE, 1f);
    }

    /// <summary>Restores the background and starts leaving a clairvoyance or x-ray that is shown.</summary>
    public void revertAllEffects()
    {
        backgroundColour(1f);
        if (c_dir > 0) stopClairVoyance();
        if (x_dir > 0) stopXray();
    }

    public void resetAll()
    {
        reset();
        applyClairVoyanceEffect = applyXrayEffect = applyWhiteToNormalEffect = false;
        x_dir = c_dir = 0;
    }

    /// <summary>The track's combined meshes take the ghost or the pipes material.</summary>
    public void swapMaterials(bool ghost)
    {
        var track = RaceTrack;
        var material = ghost ? ghostMaterial : pipesMaterial;
        if (track != null && material != null) track.swapMeshMaterials(material);
        if (ghost) ghostMaterial?.SetFloat(ENABLED, 1f);
        else pipesMaterial?.SetFloat(ENABLED, 0f);
        backgroundColour(1f);
    }

    public bool isGhostInMaterial() => _ghost;

    /// <summary>Advances the running effect; one per call: the white flash, else clairvoyance, else x-ray.</summary>
    public void update(float deltaTime)
    {
        if (applyWhiteToNormalEffect) AdvanceFlash(deltaTime);
        else if (applyClairVoyanceEffect) AdvanceClairVoyance(deltaTime);
        else if (applyXrayEffect) AdvanceXray(deltaTime);
    }

    void AdvanceFlash(float deltaTime)
    {
        timer -= 1.5f * deltaTime;
        float w = Math.Max(0f, timer);
        pipesMaterial?.SetFloat(WHITE, w);
        if (w <= 0f) applyWhiteToNormalEffect = false;
    }

    void AdvanceClairVoyance(float deltaTime)
    {
        timer += deltaTime;
        float k = Math.Min(1f, 5f * timer);
        if (c_dir == 1) pipesMaterial?.SetFloat(ENABLED, k);
        else
        {
            pipesMaterial?.SetFloat(ENABLED, 1f - k);
            if (k >= 1f) c_dir = 0;
        }
        if (k >= 1f) applyClairVoyanceEffect = false;
    }

    void AdvanceXray(float deltaTime)
    {
        timer += deltaTime;
        float k = Math.Min(1f, 3f * timer);
        float up = 2f * k, down = 2f * (1f - k);
        if (x_dir == 1)
        {
            if (pendingSwap)
            {
                pipesMaterial?.SetFloat(WHITE, up);
                if (up >= 1f)
                {
                    swapMaterials(true);
                    ghostMaterial?.SetFloat(WHITE, 1f);
                    backgroundColour(1f);
                    pendingSwap = false;
                }
            }
            else
            {
                ghostMaterial?.SetFloat(WHITE, down);
                backgroundColour(Math.Max(0f, down));
            }
        }
        else
        {
            if (pendingSwap)
            {
                ghostMaterial?.SetFloat(WHITE, up);
                backgroundColour(Math.Max(0f, up));
                if (up >= 1f)
                {
                    swapMaterials(false);
                    pipesMaterial?.SetFloat(WHITE, 1f);
                    pendingSwap = false;
                }
            }
            else pipesMaterial?.SetFloat(WHITE, down);
        }
        if (k >= 1f)
        {
            applyXrayEffect = false;
            if (x_dir == -1) x_dir = 0;
        }
    }
}
