using System.Text.Json;

namespace Rolvex.Engine;

/// <summary>
/// Stand-in for the social-network SDK. It initialises on the tick after <see cref="Init"/>, not logged in;
/// a login hides the game behind its dialog and answers on a later tick as <see cref="LoginOutcome"/> says (a
/// success signs in <see cref="User"/>); the "/me" graph query answers with that user's fields; its graph host
/// serves the signed-in user's picture; app events and purchases are recorded.
/// </summary>
public sealed class SocialNetworkStandIn : IDisposable
{
    readonly DeferredCalls calls = new();
    readonly StandInEventLog appEvents = new("Social app event");
    readonly StandInEventLog purchases = new("Social purchase");

    public SocialLoginOutcome LoginOutcome { get; set; } = SocialLoginOutcome.Success;
    public SocialUser User { get; set; } = new("100000000000001", "Alex", "alex@example.com");

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public SocialAccessToken AccessToken { get; private set; }

    public IReadOnlyList<StandInEvent> AppEvents => appEvents.Events;
    public IReadOnlyList<StandInEvent> Purchases => purchases.Events;

    Action<bool> onGameShown;
    SocialPictureHost pictures;

    /// <summary>The graph host of the pictures ("http://127.0.0.1:port"), started on first use.</summary>
    public string GraphHost => (pictures ??= new SocialPictureHost(() => (User.Id, AccessToken?.TokenString))).Url;

    /// <summary>Initialises; <paramref name="onGameShown"/> hears false when the SDK's own dialog covers the game and true when it is gone.</summary>
    public void Init(Action onInitComplete, Action<bool> onGameShown = null)
    {
        this.onGameShown = onGameShown;
        calls.NextTick(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        var granted = permissions?.ToList() ?? [];
        var outcome = LoginOutcome;
        onGameShown?.Invoke(false);
        calls.NextTick(() =>
        {
            onGameShown?.Invoke(true);
            callback?.Invoke(Login(outcome, granted));
        });
    }

    SocialLoginResult Login(SocialLoginOutcome outcome, List<string> granted)
    {
        if (!IsInitialized) return new SocialLoginResult("The SDK is not initialised", false, null, null);
        switch (outcome)
        {
            case SocialLoginOutcome.Cancel:
                return new SocialLoginResult(null, true, "{\"cancelled\":true}", null);
            case SocialLoginOutcome.Error:
                return new SocialLoginResult("Login failed", false, "{\"error\":\"Login failed\"}", null);
        }
        IsLoggedIn = true;
        AccessToken = new SocialAccessToken("stand-in-token-" + User.Id, User.Id, granted);
        string raw = JsonSerializer.Serialize(new Dictionary<string, string> { ["access_token"] = AccessToken.TokenString, ["user_id"] = User.Id });
        return new SocialLoginResult(null, false, raw, AccessToken);
    }

    /// <summary>A GET of "/me?fields=…": the logged-in user's id and the asked fields (the e-mail only with its permission).</summary>
    public void GraphGet(string query, Action<SocialGraphResult> callback) => calls.NextTick(() => callback?.Invoke(Graph(query)));

    SocialGraphResult Graph(string query)
    {
        if (!IsLoggedIn) return new SocialGraphResult("Not logged in", "{\"error\":\"Not logged in\"}");
        string path = query ?? "", fields = "";
        int q = path.IndexOf('?');
        if (q >= 0)
        {
            foreach (var pair in path[(q + 1)..].Split('&'))
                if (pair.StartsWith("fields=", StringComparison.Ordinal)) fields = Uri.UnescapeDataString(pair["fields=".Length..]);
            path = path[..q];
        }
        if (path != "/me") return new SocialGraphResult("Unknown path " + path, "{\"error\":\"Unknown path\"}");
        var reply = new Dictionary<string, string> { ["id"] = User.Id };
        foreach (var f in fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (f == "first_name") reply[f] = User.FirstName;
            else if (f == "email" && AccessToken.Permissions.Contains("email") && User.Email != null) reply[f] = User.Email;
        }
        return new SocialGraphResult(null, JsonSerializer.Serialize(reply));
    }

    public void LogAppEvent(string name, IReadOnlyDictionary<string, object> values = null) => appEvents.Add(name, values);

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> values = null)
    {
        var all = new Dictionary<string, object>(values ?? new Dictionary<string, object>()) { ["amount"] = amount, ["currency"] = currency };
        purchases.Add("purchase", all);
    }

    public void Tick(float dt) => calls.Tick(dt);

    public void Dispose() => pictures?.Dispose();
}
