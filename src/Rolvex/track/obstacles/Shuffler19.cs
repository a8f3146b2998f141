/*
 * Keeps the defaults of ShufflerBase, so it neither moves nor paints anything.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler19 : ShufflerBase { }
