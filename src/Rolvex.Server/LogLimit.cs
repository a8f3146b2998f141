namespace Rolvex.Server;

/// <summary>
/// Log lines of one kind let through at most <c>count</c> an interval, whatever their cause does: the ones held
/// back are counted and told with the next line let through.
/// </summary>
sealed class LogLimit(int count, TimeSpan interval)
{
    readonly object gate = new();
    long windowEnd, held;
    int used;

    /// <summary>Whether a line may be written now; <paramref name="heldBefore"/> the lines held back since the last one let through.</summary>
    public bool Take(out long heldBefore)
    {
        long now = Environment.TickCount64;
        lock (gate)
        {
            if (now >= windowEnd)
            {
                windowEnd = now + (long)interval.TotalMilliseconds;
                used = 0;
            }
            if (used >= count)
            {
                held++;
                heldBefore = 0;
                return false;
            }
            used++;
            heldBefore = held;
            held = 0;
            return true;
        }
    }

    /// <summary>The words telling of lines held back, "" for none.</summary>
    public static string Held(long held) => held == 0 ? "" : " (" + held.ToString(System.Globalization.CultureInfo.InvariantCulture) + " like it not logged)";
}
