using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Draws distance-field glyphs with a label material: the face edge pushed out by face dilation, an outline
/// band beyond it of the outline width, both in units of the field's spread, edges smoothed over a pixel.
/// </summary>
internal sealed class TextShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        uniform float faceDilate;
        out vec4 finalColor;
        void main()
        {
            float sd = (texture(texture0, fragTexCoord).r - 0.5) * 2.0;
            float aa = max(fwidth(sd) * 0.7, 0.0001);
            float faceEdge = -faceDilate * 0.5;
            float face = smoothstep(faceEdge - aa, faceEdge + aa, sd);
            vec4 faceColor = fragColor * colDiffuse;
            if (outlineWidth <= 0.0) {
                finalColor = vec4(faceColor.rgb, faceColor.a * face);
                return;
            }
            float outerEdge = faceEdge - outlineWidth;
            float outer = smoothstep(outerEdge - aa, outerEdge + aa, sd);
            vec4 color = mix(outlineColor, faceColor, face);
            finalColor = vec4(color.rgb, color.a * outer);
        }
        """;

    private readonly int _outlineColor;
    private readonly int _outlineWidth;
    private readonly int _faceDilate;
    private Kesto.UI.FontMaterial? _applied;
    private int _appliedVersion = -1;

    public TextShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null!, Fragment);
        _outlineColor = Raylib.GetShaderLocation(Shader, "outlineColor");
        _outlineWidth = Raylib.GetShaderLocation(Shader, "outlineWidth");
        _faceDilate = Raylib.GetShaderLocation(Shader, "faceDilate");
    }

    public Shader Shader { get; }

    /// <summary>Sets the material's properties; flushes what was batched with the previous ones first.</summary>
    public void Apply(Kesto.UI.FontMaterial material)
    {
        if (ReferenceEquals(material, _applied) && material.Version == _appliedVersion) return;
        Rlgl.DrawRenderBatchActive();
        var c = material.GetColor(Kesto.UI.FontMaterial.OutlineColor);
        Raylib.SetShaderValue(Shader, _outlineColor, new System.Numerics.Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _outlineWidth, material.GetFloat(Kesto.UI.FontMaterial.OutlineWidth), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _faceDilate, material.GetFloat(Kesto.UI.FontMaterial.FaceDilate), ShaderUniformDataType.Float);
        _applied = material;
        _appliedVersion = material.Version;
    }

    /// <summary>Forgets the applied material, as a new frame's shader mode starts from scratch.</summary>
    public void Reset() => _applied = null;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
