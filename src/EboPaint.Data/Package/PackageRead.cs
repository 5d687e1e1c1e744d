using System.Diagnostics.CodeAnalysis;

namespace EboPaint.Data;

/// <summary>What a package read gives: the value, or the reason it could not be had. Never both.</summary>
public sealed class PackageRead<T> where T : class
{
    private PackageRead(T? value, PackageProblem? problem)
    {
        Value = value;
        Problem = problem;
    }

    public T? Value { get; }

    public PackageProblem? Problem { get; }

    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Problem))]
    public bool Succeeded => Problem is null;

    public static PackageRead<T> Of(T value) => new(value, null);

    public static PackageRead<T> Failed(PackageProblem problem) => new(null, problem);

    public static PackageRead<T> Failed(PackageFailure failure, string message) => new(null, new PackageProblem(failure, message));
}
