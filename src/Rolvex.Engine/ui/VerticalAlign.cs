/*
 * Names three vertical positions; Top is the default, being zero.
 */
namespace Rolvex.Engine;

public enum VerticalAlign { Top, Middle, Bottom }
