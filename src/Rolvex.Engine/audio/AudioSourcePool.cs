namespace Rolvex.Engine;

/// <summary>A fixed set of sources on one object, handed out in turn; reusing a source cuts off its sound.</summary>
public sealed class AudioSourcePool
{
    readonly AudioSource[] sources;

    public AudioSourcePool(GameObject owner, int size)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        sources = new AudioSource[size];
        for (int i = 0; i < size; i++) sources[i] = owner.AddComponent<AudioSource>();
    }

    public int Count => sources.Length;
    public AudioSource this[int index] => sources[index];

    /// <summary>The index of the source handed out last (0 before any).</summary>
    public int Index { get; private set; }

    /// <summary>Moves to the following source (wrapping) and returns it.</summary>
    public AudioSource Next()
    {
        Index = (Index + 1) % sources.Length;
        return sources[Index];
    }
}
