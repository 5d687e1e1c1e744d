namespace EboPaint.Authoring.Budget;

/// <summary>
/// How much geometry work one build may do, counted in work rather than time so that a file either always
/// builds or always fails, on any machine and at any load. Steps charge what they are about to do (segments
/// handed to a path operation and the crossings among them, flattened points, triangulated and repaired
/// vertices, dashes) before they do it; a file that needs more fails with
/// <see cref="WorkBudgetExceededException"/> ("too complex") instead of running for minutes. One unit is
/// about the work of handling one segment once. Safe to charge from several threads at once.
/// </summary>
public sealed class WorkBudget
{
    /// <summary>
    /// The work one artwork may take. The built-in library's largest artworks (the world maps) spend about
    /// 11 million units and a translucent full-page layer over 3,000 shapes about 21 million; ten times that
    /// leaves room for richer files while a hostile one stops within seconds.
    /// </summary>
    public const long DefaultUnits = 200_000_000;

    /// <summary>
    /// The most one step may take (one path operation, one triangulation). A single operation cannot be
    /// stopped once started, so its cost is foreseen and refused beforehand. The library's costliest step
    /// is under 300,000 units, the translucent layer's about 3 million; an outline of 1,000 segments that
    /// crosses itself 110,000 times would take 23 million, and two and a half seconds here.
    /// </summary>
    public const long DefaultUnitsPerStep = 20_000_000;

    private long _spent;
    private long _largestStep;

    public WorkBudget(long units = DefaultUnits, long unitsPerStep = DefaultUnitsPerStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(units);
        ArgumentOutOfRangeException.ThrowIfNegative(unitsPerStep);
        Limit = units;
        LimitPerStep = unitsPerStep;
    }

    /// <summary>A budget that never runs out and foresees nothing, for work outside a build (the editor's single outlines).</summary>
    public static WorkBudget Unlimited { get; } = new(long.MaxValue, long.MaxValue);

    public bool IsUnlimited => Limit == long.MaxValue;

    public long Limit { get; }

    public long LimitPerStep { get; }

    /// <summary>Work charged so far.</summary>
    public long Spent => Interlocked.Read(ref _spent);

    /// <summary>The costliest single step charged so far.</summary>
    public long LargestStep => Interlocked.Read(ref _largestStep);

    /// <summary>What the next step may still cost: the rest of the budget, at most <see cref="LimitPerStep"/>.</summary>
    public long Allowance => IsUnlimited ? long.MaxValue : Math.Min(LimitPerStep, Math.Max(0, Limit - Spent));

    /// <summary>
    /// Charges <paramref name="units"/> for one step of <paramref name="what"/> (e.g. "path operations"); throws
    /// <see cref="WorkBudgetExceededException"/> when the step alone costs more than a step may, or the build
    /// now needs more than its budget.
    /// </summary>
    public void Charge(long units, string what)
    {
        if (units <= 0 || IsUnlimited) return;
        if (units > LimitPerStep)
            throw new WorkBudgetExceededException($"one step of its {what} needs {units:N0} units of geometry work, more than the {LimitPerStep:N0} a step may take");
        long largest;
        while (units > (largest = Interlocked.Read(ref _largestStep)) && Interlocked.CompareExchange(ref _largestStep, units, largest) != largest) { }
        long total = Interlocked.Add(ref _spent, units);
        if (total > Limit)
            throw new WorkBudgetExceededException($"its {what} take it past the {Limit:N0} units of geometry work a build may do");
    }

    /// <summary>The budget failure in <paramref name="e"/>, also when parallel steps wrapped it; null when there is none.</summary>
    public static WorkBudgetExceededException? Find(Exception e) => e switch
    {
        WorkBudgetExceededException exceeded => exceeded,
        AggregateException aggregate => aggregate.Flatten().InnerExceptions.Select(Find).FirstOrDefault(x => x is not null),
        _ when e.InnerException is { } inner => Find(inner),
        _ => null,
    };
}

/// <summary>A file needs more geometry work than a build may do; the message says "too complex" and which work ran out.</summary>
public sealed class WorkBudgetExceededException(string reason) : Exception("too complex: " + reason);
