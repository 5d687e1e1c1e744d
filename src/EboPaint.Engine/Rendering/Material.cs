using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>Which shader a material draws with.</summary>
public enum MaterialShader
{
    /// <summary>Vertex colours, a two-colour stripe pattern on pieces marked with a hint, optional greyscale.</summary>
    Piece,

    /// <summary>Vertex colours only.</summary>
    Unlit,
}

/// <summary>
/// Shader settings shared by everything drawn with it, addressed by name the way the game sets them.
/// The piece shader reads "_ShowHint" (pieces marked in their mesh draw stripes only while it is 1),
/// "_Black" and "_Gray" (the two stripe colours), "_Greyscale" (1 full colour, 0 all grey) and "_LineWidth"
/// (the on-screen width in pixels of line vertices, see <see cref="LineVertex"/>).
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

/// <summary>
/// Line vertices of a mesh batch: thin lines that keep one width on screen at every zoom. Such a vertex carries, in
/// its hint attribute, a side code (<see cref="SideA"/> or <see cref="SideB"/>) and the angle of the direction the
/// shader pushes it along by half of the material's "_LineWidth"; a line is a quad whose ends are each given once
/// per side. Line vertices never show the hint stripes.
/// </summary>
public static class LineVertex
{
    public const float SideA = 2f;
    public const float SideB = 3f;

    /// <summary>True for a hint attribute's first value that marks a line vertex.</summary>
    public static bool Is(float code) => code > 1.5f;

    /// <summary>The unit direction a line vertex moves along, from its code and angle.</summary>
    public static System.Numerics.Vector2 Direction(float code, float angle)
    {
        float side = code > 2.5f ? 1f : -1f;
        return new System.Numerics.Vector2(MathF.Cos(angle) * side, MathF.Sin(angle) * side);
    }
}
