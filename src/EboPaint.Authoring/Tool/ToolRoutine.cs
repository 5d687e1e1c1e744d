using System.Collections;

namespace EboPaint.Authoring.Tool;

/// <summary>Runs tool routines outside the engine: to their end at once, or one yield at a time.</summary>
public static class ToolRoutine
{
    /// <summary>
    /// Runs <paramref name="routine"/> and every routine it yields to their end, without waiting.
    /// <paramref name="onYield"/> sees each wait (null for a frame, or a <see cref="ToolDelay"/>).
    /// </summary>
    public static void Drain(IEnumerator routine, Action<object?>? onYield = null)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else onYield?.Invoke(top.Current);
        }
    }
}
