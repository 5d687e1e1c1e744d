/*
 * Supplies the GLSL text for two vertex stages and the fragment stages that pair with them.
 * BatchVertex hands fragTexCoord and fragColor to BatchFragment, while PieceVertex hands
 * pieceColor and hint to either PieceFragment or UnlitFragment. The in and out names and types
 * form the contract between paired stages, so a rename on one side has to be made on the other or
 * the program will not link.
 */
namespace EboPaint.Engine.Raylib;

/// <summary>GLSL 330 sources of the window backend's shaders.</summary>
internal static class ShaderSources
{
    /// <summary>The batch shader for all screen drawing: texture × colour, or a distance-field glyph when u ≥ 2.</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The range of u picks the mode, so one shader serves fills, images and text without a switch.
    /// Below -0.5 the vertex colour is used without sampling, up to 2 the texture is multiplied in,
    /// and from 2 on u is shifted back, so 2.25 samples the atlas at 0.25. An image repeated as far
    /// as u = 2 would therefore be drawn as a glyph. Glyphs read only the texture's alpha, with the
    /// outline at 0.5, and the 1/255 floor on w keeps smoothstep's two edges apart where the field
    /// is flat.
    /// </summary>
    public const string BatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        float edge(vec2 uv, float w)
        {
            return smoothstep(0.5 - w, 0.5 + w, texture(texture0, uv).a);
        }

        void main()
        {
            if (fragTexCoord.x < -0.5)
            {
                finalColor = fragColor;
                return;
            }
            if (fragTexCoord.x < 2.0)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            // A distance-field glyph. Four samples spread over the pixel average its coverage, so strokes
            // thinner than the atlas's sample spacing at small sizes stay whole instead of breaking up.
            vec2 uv = fragTexCoord - vec2(2.0, 0.0);
            vec2 dx = dFdx(uv);
            vec2 dy = dFdy(uv);
            float w = max(fwidth(texture(texture0, uv).a) * 0.35, 1.0 / 255.0);
            float coverage = 0.25 * (edge(uv + 0.125 * dx + 0.375 * dy, w) + edge(uv - 0.125 * dx - 0.375 * dy, w)
                + edge(uv + 0.375 * dx - 0.125 * dy, w) + edge(uv - 0.375 * dx + 0.125 * dy, w));
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;

    /// <summary>
    /// Piece meshes: world positions through a scale and offset, vertex colours, hint stripes. Line vertices (a hint
    /// code of 2 or 3 and a direction angle) move out along their direction by half the line width, given as a
    /// world distance, so outlines keep their width on screen.
    /// </summary>
    public const string PieceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform vec4 worldToClip;
        uniform float halfLineWorld;
        out vec4 pieceColor;
        out float hint;
        void main()
        {
            pieceColor = vertexColor;
            vec2 p = vertexPosition.xy;
            hint = vertexTexCoord2.x;
            if (hint > 1.5)
            {
                float side = hint > 2.5 ? 1.0 : -1.0;
                p += vec2(cos(vertexTexCoord2.y), sin(vertexTexCoord2.y)) * side * halfLineWorld;
                hint = 0.0;
            }
            gl_Position = vec4(p * worldToClip.xy + worldToClip.zw, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Stripes replace the vertex colour, alpha included, and need both a hint above 0.5 and
    /// _ShowHint on; line vertices arrive with hint 0 and stay plain. Since d runs between 0 and
    /// 0.5, the threshold of 0.25 splits each period evenly into _Black and _Gray. With
    /// stripePeriod 8, w is 0.125 and the blend spans d from 0.125 to 0.375. Tint comes after the
    /// stripes and so colours them too. _Greyscale works as a saturation: 1 keeps the colour, 0
    /// leaves only luma.
    /// </summary>
    public const string PieceFragment = """
        #version 330
        in vec4 pieceColor;
        in float hint;
        uniform float _ShowHint;
        uniform vec4 _Black;
        uniform vec4 _Gray;
        uniform float _Greyscale;
        uniform vec4 tint;
        uniform float stripePeriod;
        out vec4 finalColor;
        void main()
        {
            vec4 c = pieceColor;
            if (hint > 0.5 && _ShowHint > 0.5)
            {
                // Diagonal stripes fixed to the screen, with edges smoothed over about one pixel. Window y runs
                // up in gl_FragCoord, so x - y here is x + y on the screen.
                float u = (gl_FragCoord.x - gl_FragCoord.y) / stripePeriod;
                float d = abs(fract(u) - 0.5);
                float w = 1.0 / stripePeriod;
                c = mix(_Black, _Gray, smoothstep(0.25 - w, 0.25 + w, d));
            }
            c *= tint;
            float luma = dot(c.rgb, vec3(0.3, 0.59, 0.11));
            finalColor = vec4(mix(vec3(luma), c.rgb, clamp(_Greyscale, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>Vertex colours only.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec4 pieceColor;
        in float hint;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = pieceColor * tint;
        }
        """;
}
