namespace Rolvex.Engine;

/// <summary>
/// Stand-in for the platform's URL opener: on the desktop nothing is launched. An absolute http, https or
/// mailto address is logged and recorded as opened; anything else is refused with a warning.
/// </summary>
public sealed class UrlOpenerStandIn
{
    readonly List<string> opened = new(), refused = new();

    public IReadOnlyList<string> Opened => opened;
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto))
        {
            opened.Add(uri.AbsoluteUri);
            Log.Info($"URL to open (not opened on this desktop): {uri.AbsoluteUri}");
            return true;
        }
        refused.Add(url);
        Log.Warning($"URL refused, only http, https and mailto are opened: {Uri.EscapeDataString(url ?? "")}");
        return false;
    }
}
