using EboPaint.Engine.Rendering;
using Raylib_cs;
using Camera2D = EboPaint.Engine.Rendering.Camera2D;
using Material = EboPaint.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// A shader for piece meshes with the material's named properties as uniforms. Locations are looked up once;
/// a uniform the shader lacks (the unlit one has no stripes) is skipped.
/// </summary>
internal sealed unsafe class PieceShader : IDisposable
{
    private readonly Shader shader;
    private readonly int worldToClip, tint, stripePeriod, showHint, black, gray, greyscale, halfLineWorld;

    public PieceShader(string vertex, string fragment)
    {
        shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the piece shader did not compile");
        worldToClip = RL.GetShaderLocation(shader, "worldToClip");
        tint = RL.GetShaderLocation(shader, "tint");
        stripePeriod = RL.GetShaderLocation(shader, "stripePeriod");
        showHint = RL.GetShaderLocation(shader, Material.ShowHint);
        black = RL.GetShaderLocation(shader, Material.Black);
        gray = RL.GetShaderLocation(shader, Material.Gray);
        greyscale = RL.GetShaderLocation(shader, Material.Greyscale);
        halfLineWorld = RL.GetShaderLocation(shader, "halfLineWorld");
    }

    /// <summary>Binds the shader and sets the camera's mapping and the material's properties.</summary>
    public void Apply(Material material, Camera2D camera, int targetWidth, int targetHeight)
    {
        Rlgl.EnableShader(shader.Id);
        // World x, y to clip space as scale and offset; the target is drawn with y down like the screen.
        var rect = camera.PixelRect;
        float ppu = camera.PixelsPerUnit;
        float sx = 2f * ppu / targetWidth, sy = 2f * ppu / targetHeight;
        float ox = 2f * (rect.Center.X - camera.Position.X * ppu) / targetWidth - 1f;
        float oy = 1f - 2f * (rect.Center.Y + camera.Position.Y * ppu) / targetHeight;
        SetVec4(worldToClip, sx, sy, ox, oy);
        SetColor(tint, material.Tint);
        SetFloat(stripePeriod, MathF.Max(material.StripePeriod, 1f));
        SetFloat(showHint, material.GetFloat(Material.ShowHint));
        SetColor(black, material.GetColor(Material.Black));
        SetColor(gray, material.GetColor(Material.Gray));
        SetFloat(greyscale, material.GetFloat(Material.Greyscale));
        SetFloat(halfLineWorld, material.GetFloat(Material.LineWidth) * 0.5f / MathF.Max(ppu, 1e-6f));
    }

    public void Dispose() => RL.UnloadShader(shader);

    private static void SetFloat(int location, float value)
    {
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetColor(int location, Mathx.Color c) => SetVec4(location, c.R, c.G, c.B, c.A);

    private static void SetVec4(int location, float x, float y, float z, float w)
    {
        if (location < 0) return;
        var v = stackalloc float[4] { x, y, z, w };
        Rlgl.SetUniform(location, v, (int)ShaderUniformDataType.Vec4, 1);
    }
}
