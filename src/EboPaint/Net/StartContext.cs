using EboPaint.Data;

namespace EboPaint.Net;

/// <summary>What the start scene needs from the app around it.</summary>
public sealed class StartContext
{
    /// <summary>The scene the start scene hands over to (the menu once it exists).</summary>
    public required Func<string> NextScene { get; init; }

    /// <summary>Completes once the content service can be asked (the embedded server is up, or will never be).</summary>
    public Task ServiceReady { get; init; } = Task.CompletedTask;

    /// <summary>The built-in library's categories, for an offline start that has never been online.</summary>
    public Func<CategoryList?> BuiltInCategories { get; init; } = () => null;
}
