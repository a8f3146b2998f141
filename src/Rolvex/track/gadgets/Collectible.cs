using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>Marks the object a coin belongs to.</summary>
public sealed class Collectible : Component
{
    public enum CollectibleType { Coin = 0, Star = 1 }
    public CollectibleType Type;
}
