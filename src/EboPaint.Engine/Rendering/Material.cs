using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>Which shader a material draws with.</summary>
public enum MaterialShader
{
    /// <summary>Vertex colours, a two-colour stripe pattern on pieces marked with a hint, optional greyscale.</summary>
    Piece,

    /// <summary>Vertex colours only.</summary>
    Unlit,

    /// <summary>
    /// Thin lines of a constant width on screen: each vertex is pushed out along the direction kept in its hint
    /// attribute by half of "_LineWidth" pixels, whatever the zoom; vertex colours, optional greyscale.
    /// </summary>
    Outline,
}

/// <summary>
/// Shader settings shared by everything drawn with it, addressed by name the way the game sets them.
/// The piece shader reads "_ShowHint" (pieces marked in their mesh draw stripes only while it is 1),
/// "_Black" and "_Gray" (the two stripe colours) and "_Greyscale" (1 full colour, 0 all grey).
/// </summary>
public sealed class Material
{
    public const string ShowHint = "_ShowHint";
    public const string Black = "_Black";
    public const string Gray = "_Gray";
    public const string Greyscale = "_Greyscale";
    public const string LineWidth = "_LineWidth";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(MaterialShader shader = MaterialShader.Piece)
    {
        Shader = shader;
        floats[ShowHint] = 1f;
        floats[Greyscale] = 1f;
        floats[LineWidth] = 1f;
        colors[Black] = new Color(0.16f, 0.16f, 0.2f);
        colors[Gray] = new Color(0.78f, 0.78f, 0.8f);
    }

    public MaterialShader Shader { get; }

    /// <summary>Screen pixels from one stripe to the next.</summary>
    public float StripePeriod { get; set; } = 14f;

    /// <summary>Multiplies every vertex colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetInt(string name, int value) => floats[name] = value;
    public void SetColor(string name, Color value) => colors[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name);
}
