using System.Numerics;
using Raylib_cs;

namespace Morvix.Desktop.Rendering;

/// <summary>
/// Rounded rectangles and outlines drawn by a distance-field shader: smooth edges at any size without
/// multisampling (which software GL pays for on every pixel of every frame). Without shader support it
/// falls back to Raylib's triangle fans.
/// </summary>
internal sealed class RoundedShapes : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 size;
        uniform float radius;
        uniform float thickness;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            vec2 q = abs(p) - size * 0.5 + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float a = clamp(0.5 - d, 0.0, 1.0);
            if (thickness > 0.0) a *= clamp(0.5 + d + thickness, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private readonly Shader shader;
    private readonly int sizeAt, radiusAt, thicknessAt;
    private readonly Texture2D white;
    private readonly bool available;

    public RoundedShapes()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        available = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        sizeAt = Raylib.GetShaderLocation(shader, "size");
        radiusAt = Raylib.GetShaderLocation(shader, "radius");
        thicknessAt = Raylib.GetShaderLocation(shader, "thickness");
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>A filled rounded rectangle, or an outline <paramref name="thickness"/> pixels wide when above 0.</summary>
    public void Draw(Rectangle rec, float radius, float thickness, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(rec.Width, rec.Height) / 2);
        if (!available)
        {
            var roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(rec.Width, rec.Height)), 0, 1);
            var segments = Math.Clamp((int)(radius / 1.5f), 6, 32);
            if (thickness > 0) Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, thickness, color);
            else Raylib.DrawRectangleRounded(rec, roundness, segments, color);
            return;
        }
        // Uniforms apply to the whole pending batch, so what came before is drawn first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, sizeAt, new Vector2(rec.Width, rec.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, radiusAt, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, thicknessAt, thickness, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), rec, Vector2.Zero, 0, color);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (available) Raylib.UnloadShader(shader);
    }
}
