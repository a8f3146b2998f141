namespace Rolvex.Economy;

/// <summary>One flag per race of a level, set by the won-race event; indexes outside the level are ignored.</summary>
public sealed class RaceFlags
{
    readonly bool[] flags;

    public RaceFlags(int nTracks) { flags = new bool[Math.Max(0, nTracks)]; }

    public int Count => flags.Length;
    public bool this[int track] => flags[track];
    public int CountSet => flags.Count(f => f);

    public void Set(int track, bool value)
    {
        if (track >= 0 && track < flags.Length) flags[track] = value;
    }
}
