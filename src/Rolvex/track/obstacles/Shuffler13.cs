/*
 * Has no motion and paints its own mesh through ShufflerBase.
 */
using Rolvex.Engine;

namespace Rolvex;

public sealed class Shuffler13 : ShufflerBase { protected override bool PaintsOwnMesh => true; }
