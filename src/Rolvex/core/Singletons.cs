/*
 * Keeps one component alive across scene changes as the holder of the server, tracking and
 * purchase objects. Start registers it, makes it persistent and opens the start-up transaction.
 */
using Rolvex.Engine;
using Rolvex.Online;

namespace Rolvex.Core;

/// <summary>The persistent "--SINGLETONS--" object that carries the game-server client, the telemetry sender and the purchase reporter.</summary>
public class Singletons : Component
{
    public const string OBJECT_NAME = "--SINGLETONS--";
    static Singletons _instance;

    public Tracking tracking;
    public ServerCall server;
    public TrackingPurchases trackingPurchases;

    public static Singletons instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public override void Start()
    {
        // A repeated Start on the registered object stops here, so the start-up transaction isn't
        // opened twice for it.
        if (_instance == this) return;
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        GameObject.Name = OBJECT_NAME;
        ServerCall.Transaction(ServerCall.TRANSACTION_STARTUP, "app starts", true);
    }

    static Singletons() => EngineLoop.Resetting += ResetStatics;

    internal static void ResetStatics() => _instance = null;
}
