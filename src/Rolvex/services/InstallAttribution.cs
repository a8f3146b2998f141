/*
 * Writes a fixed log line for each attribution call and ignores both arguments, so neither token
 * reaches the log.
 */
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>The install-attribution SDK stand-in: a log sink.</summary>
public static class InstallAttribution
{
    public static void Start(string appToken) => Log.Info("Attribution: started (production, info log level, background sending)");
    public static void SetDeviceToken(string token) => Log.Info("Attribution: device token set");
}
