/*
 * Four numbered states, 0 to 3, in which ended and completed are distinct.
 */
namespace Rolvex.Economy;

public enum RunningState { PENDING = 0, RUNNING = 1, ENDED = 2, COMPLETED = 3 }
