using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>The dimmed layer behind the game's dialogs: it takes every touch, and a tap on it can close the dialog.</summary>
public sealed class BlockLayer : AlphaGroup
{
    public readonly Button button;

    public BlockLayer(string name) : base(name)
    {
        Fill();
        button = AddChild(new Button("blocker") { Color = Theme.Dim.WithAlpha(Theme.DimAlpha), PressedScale = 1f, TransitionTime = 0f });
        button.Fill();
        Alpha = 0f;
        BlocksRaycasts = false;
        SetActive(false);
    }
}
