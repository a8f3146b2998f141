namespace Rolvex.Race;

/// <summary>The actions a computer-action box can queue.</summary>
public enum AIActionType { SPEED = 0, SHRINK = 1, JUMP = 2, GHOST = 3 }
