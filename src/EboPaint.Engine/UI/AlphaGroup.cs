namespace EboPaint.Engine.UI;

/// <summary>
/// Controls a whole subtree at once: its opacity (multiplied into everything drawn below), whether
/// its controls react, and whether it takes part in hit testing at all (a group that does not block
/// raycasts lets touches through to what lies behind it).
/// </summary>
public class AlphaGroup : UINode
{
    private float _alpha = 1f;

    public AlphaGroup(string? name = null) : base(name) { }

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, toggles, fields and scroll views below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, hit testing skips the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override float SubtreeAlpha => _alpha;

    /// <summary>Whether every alpha group at or above <paramref name="node"/> lets its controls react.</summary>
    public static bool AllowsInteraction(Core.Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n is AlphaGroup { Interactable: false }) return false;
        return true;
    }
}
