namespace EboPaint.Engine.Tests.Raylib;

/// <summary>raylib keeps one window per process, so the test classes that open one take turns.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "One window at a time";
}
