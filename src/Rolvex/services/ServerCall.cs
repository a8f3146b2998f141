using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// The game-server client on the "--SINGLETONS--" object. No server client is built yet, so every request fails
/// as a connection error and the start-up goes on offline.
/// </summary>
public class ServerCall : Component
{
    /// <summary>Why the profile is uploaded.</summary>
    public enum UploadProfileDataReason
    {
        startup = 0, SubstractCoins = 1, AddCoins = 2, SubstractDiamonds = 3, AddDiamonds = 4,
        SubstractEnergy = 5, AddEnergy = 6, CompleteObjectives = 7,
    }

    readonly Dictionary<string, int> transactionSteps = new();

    /// <summary>The error text of a request that could not reach the server.</summary>
    public const string CONNECTION_ERROR = "Could not connect to server.";

    public static ServerCall instance => Singletons.instance?.server;

    /// <summary>Sends the start-up request; onComplete runs once the reply is applied, or when the game goes on offline.</summary>
    public void StartUp(Action onComplete)
    {
        connectionError();
        Log.Warning(CONNECTION_ERROR + " Playing offline");
        onComplete?.Invoke();
    }

    /// <summary>Marks the last start-up request as failed by connection.</summary>
    void connectionError()
    {
        StaticSceneLoader._lastRetry = StaticSceneLoader.clock();
        Tracking.LastHTTPRequestFailedByConnectionError = true;
    }

    /// <summary>One step of a funnel transaction; restart (or the first step of a type) starts at step 1.</summary>
    public int Transaction(string type, string tag, bool restart)
    {
        int step = restart || !transactionSteps.TryGetValue(type, out int last) ? 1 : last + 1;
        transactionSteps[type] = step;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Transaction {0} step {1}: {2}", type, step, tag));
        return step;
    }

    /// <summary>Uploads the push token; the result is the error text ("" on success).</summary>
    public void UploadToken(string token, Action<string> handleResult) => handleResult?.Invoke(CONNECTION_ERROR);
}
