using System.Collections;

namespace Synapse.Engine;

/// <summary>A running step-wise routine; nested enumerators run to their end before the outer one goes on.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        m_stack.Push(steps);
    }

    internal Behaviour Owner { get; }

    /// <summary>Bumped whenever the routine is rescheduled, so a stale queue entry is ignored.</summary>
    internal int Ticket { get; set; }

    internal Func<bool>? Condition { get; set; }

    /// <summary>Another routine this one waits to see finished.</summary>
    internal Routine? WaitingFor { get; set; }

    /// <summary>When the current condition wait began, in the scheduler's order of work.</summary>
    internal long WaitSeq { get; set; }

    public bool IsFinished { get; private set; }

    internal void Stop() => IsFinished = true;

    /// <summary>Runs steps until the routine waits or ends. Returns what it waits on, or null at the end.</summary>
    internal object? Step(out bool ended)
    {
        ended = false;
        while (m_stack.Count > 0)
        {
            if (IsFinished) break;
            var top = m_stack.Peek();
            if (!top.MoveNext())
            {
                m_stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                m_stack.Push(nested);
                continue;
            }
            return top.Current;
        }
        IsFinished = true;
        ended = true;
        return null;
    }
}
