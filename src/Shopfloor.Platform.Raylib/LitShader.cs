using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;
using Color = Shopfloor.Platform.Core.Color;
using RMaterial = Raylib_cs.Material;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The material the batched meshes are drawn with: each vertex's colour times the ambient light
/// plus one directional light; a vertex with a zero normal is unlit and keeps its colour.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light is worked out per vertex: the scene's faces are flat and small on screen, and a
    // fragment stage that only passes the colour on keeps software GL's fill rate up.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 ambientColor;
        uniform vec3 lightColor;
        uniform vec3 towardsLight;
        out vec4 fragColor;
        void main()
        {
            float len = length(vertexNormal);
            vec3 light = vec3(1.0);
            if (len > 1e-6)
            {
                float diffuse = max(dot(vertexNormal / len, towardsLight), 0.0);
                light = ambientColor + lightColor * diffuse;
            }
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _ambientLoc;
    private readonly int _lightColorLoc;
    private readonly int _towardsLightLoc;
    private RMaterial _material;
    private bool _disposed;

    public LitShader()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            Log.Warning("the lighting shader did not compile; meshes are drawn flat");
        _ambientLoc = GetShaderLocation(shader, "ambientColor");
        _lightColorLoc = GetShaderLocation(shader, "lightColor");
        _towardsLightLoc = GetShaderLocation(shader, "towardsLight");
        _material = LoadMaterialDefault();
        _material.Shader = shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unloading the material unloads its shader too.
        UnloadMaterial(_material);
    }

    private void SetVector(int loc, Vector3 value) => SetShaderValue(_material.Shader, loc, &value, ShaderUniformDataType.Vec3);
}
