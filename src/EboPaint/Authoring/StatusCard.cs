using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>The tool's status line on its card: the last status text, large, with its caption above.</summary>
internal sealed class StatusCard : ToolCard
{
    public const float CardHeight = 74f;

    public StatusCard(string name, string caption) : base(name)
    {
        AddChild(new ToolCaption(caption)).Row(8, ToolCaption.LineHeight, 20, 20);
        // Long texts (a parser's reason with its line and position) shrink and wrap rather than being cut.
        Label = AddChild(new Label("", 20f, Theme.TextStrong, bold: true)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            Wrap = true,
            AutoSize = true,
            MinFontSize = 12f,
            MaxFontSize = 20f,
        });
        Label.Row(32, 36, 20, 20);
    }

    /// <summary>The status label itself.</summary>
    public Label Label { get; }

    public string Text
    {
        get => Label.Text;
        set => Label.Text = value;
    }
}
