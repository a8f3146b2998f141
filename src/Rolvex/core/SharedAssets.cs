/*
 * Registers one component as the shared-assets object and gathers start-up reports from several
 * modules before sign-in begins. Awake hands the display to StaticSceneLoader and marks the scene
 * active, but registration has to wait until the loader is initialised. Update drives the loader
 * each frame, so this object itself brings about the OnCompleteAllTasks event that leads back to
 * OnLoadingComplete and initialise. Registration then reports the first bit, and whichever module
 * supplies the last missing bit triggers authentication.
 */
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Core;

/// <summary>
/// The persistent shared-assets object ("--SHARED-ASSETS--"): takes over the start-up loader's display and drive,
/// drives the frame-rate monitor, and holds the start-up barrier of four bits whose completion starts the
/// sign-in and start-up request.
/// </summary>
public partial class SharedAssets : Component
{
    public const uint SHARED_ASSETS_INITIALISED = 1;
    public const uint SERVICES_INITIALISED = 2;
    public const uint APPLE_INITIALISED = 4;
    public const uint FACEBOOK_INITIALISED = 8;
    /// <summary>
    /// The four flags combine to 15, the value the barrier compares against; a new module needs an
    /// unused bit that is also added here, otherwise start-up would not wait for it.
    /// </summary>
    const uint ALL_INITIALISED = SHARED_ASSETS_INITIALISED | SERVICES_INITIALISED | APPLE_INITIALISED | FACEBOOK_INITIALISED;
    public const string OBJECT_NAME = "--SHARED-ASSETS--";

    public Material backgroundMaterial;
    public Label status;
    public Image progress;

    uint _initialised;
    static SharedAssets _instance;

    public uint InitialisedBits => _initialised;

    public static SharedAssets instance
    {
        get
        {
            // A destroyed component can still be referenced by the static field, so the cache is
            // checked for that before the active scene's root objects are searched.
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            _instance = null;
            var scene = SceneManager.ActiveScene;
            if (scene == null) return null;
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponent<SharedAssets>();
                if (found != null) return _instance = found;
            }
            return null;
        }
    }

    public override void Awake()
    {
        Log.Info("SharedAssets awake!");
        StaticSceneLoader.SetNewOwner(this, backgroundMaterial, status, progress);
        StaticSceneLoader.SetSharedAssetsSceneAsActivated();
        if (!initialise(this))
        {
            // The loader is still working, so this object is parked there and registered when the
            // completion event fires.
            StaticSceneLoader.PendingSharedAssets = this;
            StaticSceneLoader.OnCompleteAllTasks += OnLoadingComplete;
        }
    }

    void OnLoadingComplete()
    {
        StaticSceneLoader.OnCompleteAllTasks -= OnLoadingComplete;
        initialise(StaticSceneLoader.PendingSharedAssets);
    }

    /// <summary>Registers <paramref name="obj"/> as the persistent shared-assets object; false while the loader is not initialised.</summary>
    public static bool initialise(SharedAssets obj)
    {
        if (!StaticSceneLoader.initialised || obj == null) return false;
        if (_instance != null && _instance != obj) _instance = null;
        if (_instance == obj) return true;
        _instance = obj;
        GameObject.DontDestroyOnLoad(obj.GameObject);
        obj.GameObject.Name = OBJECT_NAME;
        obj.bulkArrayInDict();
        obj.ReportInitialiseComplete(SHARED_ASSETS_INITIALISED);
        return true;
    }

    /// <summary>Adds a module's bits; the report that completes all four starts the sign-in and start-up chain, once.</summary>
    public void ReportInitialiseComplete(uint module)
    {
        // Comparing with the old value ignores repeated reports: with 7 set, reporting 8 gives 15
        // and starts sign-in, while reporting 8 again changes nothing and returns.
        uint old = _initialised;
        _initialised |= module;
        if (_initialised == old || (_initialised & ALL_INITIALISED) != ALL_INITIALISED) return;
        Log.Info("<color=#99FF66>Start-up barrier complete</color>");
        Services.StartAuthentication();
    }

    public override void Update()
    {
        if (GameData.instance.playerProfile.startupLambdaLoaded && Race.TimeManager.instance is { paused: false }) FPS.FPSUpdate();
        else FPS.paused = 60;
        StaticSceneLoader.Update();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) FPS.paused = 60;
    }

    public override void OnDisable()
    {
        // The event is static and would otherwise keep a reference to this object and call it
        // after it was disabled.
        StaticSceneLoader.OnCompleteAllTasks -= OnLoadingComplete;
        Log.Warning("SharedAssets has been disabled");
    }

    static SharedAssets() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics()
    {
        _instance = null;
        UVsMeshColoursCached.Clear();
        ModelMeshes.Clear();
        modelMeshesMap = null;
        modelMeshesMapped = -1;
    }
}
