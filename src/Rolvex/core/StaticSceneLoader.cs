using System.Collections;
using System.Text;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Economy;
using Rolvex.Online;
using Rolvex.JsonDtos;

namespace Rolvex.Core;

/// <summary>
/// Takes the app from the boot scene "Loading" to its first playable scene: creates the game data, loads
/// "SharedAssets" in the background with its progress on the owner's display, and loads the starting scene
/// behind the curtain once the start-up request has been answered. Also the synchronous scene change of the game.
/// </summary>
public static partial class StaticSceneLoader
{
    public const uint SHARED_ASSETS_LOADED = 1;
    public const string SHARED_ASSETS_SCENE = "SharedAssets";
    const double RETRY_SECONDS = 5.0;

    public static bool initialised;
    public static string startingScene = "Menu";
    public static event Action OnCompleteAllTasks;
    public static Material backgroundMaterial;
    public static Label status;
    public static Image progress;
    public static LoadingPhase phase = LoadingPhase.LOAD_GAME_DATA;
    public static uint loaded;
    public static SceneLoadOperation async;
    public static string PREFIX_STATUS = "";
    public static Component owner;
    public static bool sharedAssetsSceneActivated;
    public static SharedAssets PendingSharedAssets;
    public static DateTime _lastRetry = DateTime.Now;

    /// <summary>The local clock of the retry gate.</summary>
    internal static Func<DateTime> clock = () => DateTime.Now;

    /// <summary>The share of the work done that the shared-assets load waits for: the records read ahead.</summary>
    internal static Func<float> work = RecordPrefetch.Progress;

    static IEnumerator loadingRoutine;

    /// <summary>Advances the phases; called every frame by the owner.</summary>
    public static void Update()
    {
        if (initialised) return;
        switch (phase)
        {
            case LoadingPhase.LOAD_GAME_DATA:
                GameUtils.startProfileTimer();
                GameData.CreateNewInstance();
                phase = LoadingPhase.LOAD_SHARED_ASSETS_SCENE;
                break;
            case LoadingPhase.LOAD_SHARED_ASSETS_SCENE:
                if (!sharedAssetsSceneActivated)
                {
                    LoadSharedAssets();
                    if (owner != null && !owner.IsDestroyed) owner.StartCoroutine(loadingRoutine);
                    else Coroutines.StartGlobal(loadingRoutine);
                }
                phase = LoadingPhase.WAIT_FOR_SHARED_ASSETS_AND_LAMBDA;
                break;
            case LoadingPhase.WAIT_FOR_SHARED_ASSETS_AND_LAMBDA:
                if (!isPhaseLoaded(SHARED_ASSETS_LOADED)) break;
                phase = LoadingPhase.LOAD_STARTING_SCENE;
                initialised = true;
                if (!sharedAssetsSceneActivated)
                {
                    sharedAssetsSceneActivated = true;
                    if (async != null) async.AllowSceneActivation = true;
                }
                OnCompleteAllTasks?.Invoke();
                break;
            case LoadingPhase.LOAD_STARTING_SCENE:
                break;
        }
    }

    /// <summary>Makes <paramref name="obj"/> the owner of the loader and its display; false when it already is.</summary>
    public static bool SetNewOwner(Component obj, Material bgMaterial, Label statusText, Image progressBar)
    {
        if (obj == owner)
        {
            Log.Info("<color=#FF9966>StaticSceneLoader trying to assign same owner... " + owner?.Name + "</color>");
            return false;
        }
        owner = obj;
        async = null;
        backgroundMaterial = bgMaterial;
        status = statusText;
        progress = progressBar;
        if (backgroundMaterial != null)
        {
            backgroundMaterial.SetColor("_Color", new ColorF(0, 0, 0, 1));
            backgroundMaterial.SetFloat("_Hue", 0f);
        }
        PREFIX_STATUS = "";
        string sceneName = (SceneManager.ActiveScene ?? obj?.GameObject?.Scene)?.Name;
        Log.Info("<color=#99FF66>StaticSceneLoader new owner assigned... scene:" + sceneName + ", owner:" + obj?.Name + "</color>");
        return true;
    }

    public static void ResetAll()
    {
        initialised = false;
        phase = LoadingPhase.LOAD_GAME_DATA;
        loaded = 0;
        sharedAssetsSceneActivated = false;
    }

    public static bool isPhaseLoaded(uint i) => (loaded & i) != 0;

    /// <summary>Creates the loading routine of the shared-assets scene; <see cref="Update"/> starts it on the owner.</summary>
    public static void LoadSharedAssets() => loadingRoutine = LoadingRoutine();

    static IEnumerator LoadingRoutine()
    {
        var op = SceneManager.LoadSceneAsync(SHARED_ASSETS_SCENE);
        if (op == null) yield break;
        async = op;
        // headless frames run on a virtual clock: what happens in which frame never waits for a worker (the records
        // are then taken over within the frame that needs them)
        if (!Application.IsHeadless) op.Work = work;
        op.Completed += OnSharedAssetsSceneLoaded;
        op.AllowSceneActivation = false;
        sharedAssetsSceneActivated = false;
        while (!op.IsDone && !isPhaseLoaded(SHARED_ASSETS_LOADED))
        {
            float p = op.Progress;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "<color=#99FF66>loading shared assets... {0} done:{1}, progress:{2}</color>", loaded, op.IsDone, p));
            if (p >= 0.9f)
            {
                GameUtils.catchProfileTime(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SharedAssets scene loaded {0}", p));
                loaded |= SHARED_ASSETS_LOADED;
            }
            ShowProgress(p);
            yield return null;
        }
    }

    /// <summary>The display of a background load at progress <paramref name="p"/> (or "Done!" once loaded).</summary>
    public static void ShowProgress(float p)
    {
        if (isPhaseLoaded(SHARED_ASSETS_LOADED)) { ShowDone(); return; }
        float c = Math.Clamp(2f * p, 0f, 1f);
        backgroundMaterial?.SetColor("_Color", new ColorF(c, c, c, c));
        int percent = (int)Math.Round(p / 0.9 * 100.0, MidpointRounding.ToEven);
        if (status != null) status.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}Loading... {1}%", PREFIX_STATUS, percent);
        if (progress != null) progress.FillAmount = Math.Clamp(p / 0.9f, 0f, 1f);
    }

    static void ShowDone()
    {
        if (status != null) status.Text = PREFIX_STATUS + "Done!";
        backgroundMaterial?.SetColor("_Color", ColorF.White);
        if (progress != null) progress.FillAmount = 1f;
    }

    public static void OnSharedAssetsSceneLoaded(SceneLoadOperation obj) =>
        Log.Info(string.Format("<color=#99FF66>Shared Assets loaded. {0}</color>", obj?.AllowSceneActivation));

    /// <summary>Called by the shared-assets object when it wakes up.</summary>
    public static void SetSharedAssetsSceneAsActivated()
    {
        if (backgroundMaterial != null) ShowDone();
        sharedAssetsSceneActivated = true;
        loaded |= SHARED_ASSETS_LOADED;
        async = null;
    }

    /// <summary>
    /// The last step of start-up: closes the curtain over the loading screen and loads the starting scene once it has
    /// shut; the starting scene's curtain opens under its UI so that the UI shows while its 3D scene is made.
    /// </summary>
    public static void SharedAssetsLoadingComplete()
    {
        ServerCall.Transaction(ServerCall.TRANSACTION_STARTUP, "load menu scene", false);
        if (Progression.LastUnlockedLevel == 0) Progression.ActiveLevel = 0;
        Curtain.OpenNextUnderUi = true;
        var curtain = Curtain.instance;
        if (curtain == null) { LoadScene(startingScene); return; }
        curtain.CheckForInitialise();
        curtain.ForceStopAnimating();
        curtain.CloseThen(() => LoadScene(startingScene));
    }

    /// <summary>Loads a scene in place of the loaded ones and suspends the frame-rate measurement for 60 frames.</summary>
    public static void LoadScene(string scene)
    {
        FPS.paused = 60;
        SceneManager.LoadScene(scene);
    }

    /// <summary>Sends the start-up request again when none has been accepted and 5 s have passed since the last connection failure.</summary>
    public static void TryToCallStartUpIfItHasntLoadedYet()
    {
        if (GameData.instance.playerProfile.startupLambdaLoaded) return;
        if ((clock() - _lastRetry).TotalSeconds < RETRY_SECONDS || GameServerAddress.BaseUrl == null) return;
        ServerCall.StartUp(() =>
        {
            LevelsManager.instance.initialise(User.ReadSavedProgressionLevel());
            GameUtils.catchProfileTime("levelsManager.initialise");
        });
    }

    /// <summary>A fresh copy of the 16-byte salt shared with the game server.</summary>
    public static byte[] NewByte() => Encoding.ASCII.GetBytes(GameSettings.Salt());

    /// <summary>The salt read as ASCII text.</summary>
    internal static string SaltText() => Encoding.ASCII.GetString(NewByte());

    static StaticSceneLoader() => EngineLoop.Resetting += ResetStatics;

    /// <summary>Clears the static state (engine reset).</summary>
    internal static void ResetStatics()
    {
        ResetAll();
        startingScene = "Menu";
        OnCompleteAllTasks = null;
        backgroundMaterial = null; status = null; progress = null;
        async = null; PREFIX_STATUS = ""; owner = null; PendingSharedAssets = null;
        _lastRetry = DateTime.Now;
        loadingRoutine = null;
        Curtain.OpenNextUnderUi = false;
    }
}
