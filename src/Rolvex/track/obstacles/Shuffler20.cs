/*
 * Keeps the defaults of ShufflerBase, so block colours leave it unchanged.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler20 : ShufflerBase { }
