using System.Collections.Concurrent;

namespace EboPaint.Foundation.Isolation;

/// <summary>
/// Gives one flow of work (a test, and every task and thread-pool item it starts) fresh values of every
/// <see cref="Isolated{T}"/> in the process, until the scope is disposed. Outside a scope, the process-wide
/// values apply, as they do in the running app.
/// </summary>
/// <remarks>
/// The scope travels with the execution context: begin it in a synchronous method (a test class's
/// constructor, a fixture's) so that the code after it sees it, not inside an async method, whose changes
/// to the context end when it returns.
/// </remarks>
public sealed class IsolationScope : IDisposable
{
    private static readonly AsyncLocal<IsolationScope?> CurrentScope = new();

    private readonly IsolationScope? _outer;
    private readonly ConcurrentDictionary<object, object> _values = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private IsolationScope(IsolationScope? outer) => _outer = outer;

    internal static IsolationScope? Current => CurrentScope.Value;

    /// <summary>Starts a scope in which every isolated value starts afresh.</summary>
    public static IsolationScope Begin()
    {
        var scope = new IsolationScope(CurrentScope.Value);
        CurrentScope.Value = scope;
        return scope;
    }

    /// <summary>Ends the scope: this flow sees the values it saw before <see cref="Begin"/> again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(CurrentScope.Value, this)) CurrentScope.Value = _outer;
    }

    internal TBox ValueOf<TBox>(object owner, Func<TBox> create) where TBox : class =>
        (TBox)_values.GetOrAdd(owner, _ => create());
}
