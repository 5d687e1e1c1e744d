namespace EboPaint.Authoring.Tool;

/// <summary>What the thumbnail scene shows and the author types into.</summary>
public interface IThumbView : IToolStatusView
{
    /// <summary>The folder field.</summary>
    string FolderText { get; }
}
