using System.Runtime.CompilerServices;

namespace EboPaint.Foundation.Isolation;

/// <summary>
/// A process-wide value (what a static field would hold) that an <see cref="IsolationScope"/> replaces with
/// a fresh one for its own flow of work, so that tests of code built on static state can run side by side.
/// </summary>
public sealed class Isolated<T>
{
    private readonly Func<T> _initial;
    private readonly StrongBox<T> _shared;

    /// <param name="initial">Makes the value the process starts with, and each scope's fresh one.</param>
    public Isolated(Func<T> initial)
    {
        _initial = initial;
        _shared = new StrongBox<T>(initial());
    }

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    private StrongBox<T> Box =>
        IsolationScope.Current is { } scope ? scope.ValueOf(this, () => new StrongBox<T>(_initial())) : _shared;
}
