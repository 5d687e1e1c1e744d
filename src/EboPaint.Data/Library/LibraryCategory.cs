namespace EboPaint.Data;

/// <summary>A catalog category; <see cref="Id"/> is stable across releases, <see cref="Order"/> sorts the tabs.</summary>
public sealed record LibraryCategory(int Id, string Name, int Order);
