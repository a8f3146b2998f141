namespace Rolvex.Engine;

/// <summary>
/// The states of an animator by layer, shared by every animator that uses it. The first state added to
/// a layer is where the layer starts.
/// </summary>
public sealed class AnimatorController
{
    readonly List<List<AnimatorState>> layers = new();

    public int LayerCount => layers.Count;

    public AnimatorState AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (layers.Count <= layer) layers.Add(new List<AnimatorState>());
        if (GetState(name, layer) != null) throw new ArgumentException($"layer {layer} already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip);
        layers[layer].Add(state);
        return state;
    }

    public AnimatorState GetState(string name, int layer = 0)
    {
        if (layer < 0 || layer >= layers.Count) return null;
        foreach (var s in layers[layer]) if (s.Name == name) return s;
        return null;
    }

    public IReadOnlyList<AnimatorState> States(int layer) => layer >= 0 && layer < layers.Count ? layers[layer] : Array.Empty<AnimatorState>();
}
