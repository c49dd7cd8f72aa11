namespace Tarvo.Engine;

/// <summary>Base of what a routine may yield besides null (next frame) and another routine.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits in game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitForEndOfFrame : YieldInstruction { }

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, System.Collections.IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal readonly Behaviour Owner;
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal double WaitGameUntil = double.NegativeInfinity;
    internal double WaitRealUntil = double.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitFor;
    internal int ResumeFrame;
    internal bool WaitFixed;

    public bool IsRunning { get; internal set; } = true;
}
