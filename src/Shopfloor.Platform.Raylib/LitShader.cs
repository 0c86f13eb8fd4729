using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;
using Color = Shopfloor.Platform.Core.Color;
using RMaterial = Raylib_cs.Material;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The material every mesh is drawn with: its colour times the ambient light plus one directional
/// light, or its colour alone when unlit. raylib fills in the matrices and the colour per draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform vec3 lightColor;
        uniform vec3 towardsLight;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), towardsLight), 0.0);
            vec3 light = mix(ambientColor + lightColor * diffuse, vec3(1.0), unlit);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly int _ambientLoc;
    private readonly int _lightColorLoc;
    private readonly int _towardsLightLoc;
    private readonly int _unlitLoc;
    private RMaterial _material;
    private bool _unlit;
    private bool _disposed;

    public LitShader()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Warning("the lighting shader did not compile; meshes are drawn flat");
        _ambientLoc = GetShaderLocation(shader, "ambientColor");
        _lightColorLoc = GetShaderLocation(shader, "lightColor");
        _towardsLightLoc = GetShaderLocation(shader, "towardsLight");
        _unlitLoc = GetShaderLocation(shader, "unlit");
        _material = LoadMaterialDefault();
        _material.Shader = shader;
        SetFloat(_unlitLoc, 0f);
    }

    public RMaterial Material => _material;

    /// <summary>Sets the scene's light for the frame; <paramref name="lightDirection"/> is where the light shines to.</summary>
    public void SetLight(Color ambient, Color light, Vector3 lightDirection)
    {
        SetVector(_ambientLoc, new Vector3(ambient.r, ambient.g, ambient.b));
        SetVector(_lightColorLoc, new Vector3(light.r, light.g, light.b));
        var towards = lightDirection.LengthSquared() > 0f ? -Vector3.Normalize(lightDirection) : Vector3.UnitY;
        SetVector(_towardsLightLoc, towards);
    }

    /// <summary>Prepares the next draw's colour and lighting.</summary>
    public void Prepare(Raylib_cs.Color color, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        if (unlit == _unlit) return;
        _unlit = unlit;
        SetFloat(_unlitLoc, unlit ? 1f : 0f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading the material unloads its shader too.
        UnloadMaterial(_material);
    }

    private void SetVector(int loc, Vector3 value) => SetShaderValue(_material.Shader, loc, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float value) => SetShaderValue(_material.Shader, loc, &value, ShaderUniformDataType.Float);
}
