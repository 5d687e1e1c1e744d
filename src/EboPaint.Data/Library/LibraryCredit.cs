namespace EboPaint.Data;

/// <summary>One source set shown on the credits panel.</summary>
public sealed record LibraryCredit(string Id, string Name, string Author, string License, string Url);
