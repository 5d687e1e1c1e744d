namespace EboPaint.Author;

/// <summary>A command whose "help &lt;command&gt;" shows more than its summary: options, files written, exit codes.</summary>
public interface ICommandDetails
{
    /// <summary>Lines printed under the usage, already indented.</summary>
    string Details { get; }
}
