/*
 * Places a label's text block in its rectangle, and each line within that block.
 */
namespace Rolvex.Engine;

public enum HorizontalAlign { Left, Center, Right }
