/*
 * Holds one coroutine's state for RoutineRunner: a stack of nested enumerators, of which the top
 * one runs, and the wait that must be met before it resumes.
 */
namespace Plankora.Engine;

/// <summary>A running timed routine; a handle to stop it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> stack = new();
    internal Component? owner;
    internal GameObject? ownerObject;
    internal int lastFrame;
    /// <summary>
    /// Read on the clock that wait selects: game, real or wall time.
    /// </summary>
    internal double resumeAt;
    internal WaitKind wait;
    internal Func<bool>? until;
    internal Routine? waitFor;

    public bool isDone { get; internal set; }

    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Until, Routine, Input, WallTime }
}
