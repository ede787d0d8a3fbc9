using System.Collections;

namespace Quietbrook.Platform.Engine;

/// <summary>A running routine: an enumerator stepped by the runtime, resuming after each wait.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWake WakeOn;
    internal int WakeFrame;
    internal double WakeTime;
    internal Routine? WaitingFor;

    internal Routine(IEnumerator body, Component? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    /// <summary>The component that started it, or null for a routine posted to the dispatcher.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWake
{
    NextFrame,
    EndOfFrame,
    ScaledTime,
    RealTime,
    Routine,
}
