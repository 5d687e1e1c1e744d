namespace EboPaint.Authoring.Tool;

/// <summary>The status line and developer log of an authoring scene.</summary>
public interface IToolStatusView
{
    /// <summary>Replaces the status text the author sees.</summary>
    void SetStatus(string text);

    /// <summary>A developer log line.</summary>
    void Log(string line);
}
