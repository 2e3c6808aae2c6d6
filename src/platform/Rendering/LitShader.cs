/*
 * Builds two shader programs from the GLSL text held here, one for single meshes and one for
 * instanced draws, and feeds their uniforms. The constructor compiles both and looks up each
 * uniform's location once, so it needs a live GL context. After that SetFrame writes the light,
 * fog and camera values to both programs, and SetMaterial writes the per-material values to the
 * one about to draw. Uniform values stay in a program until they are written again.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform;

/// <summary>Lambert light, ambient and distance fog, in a plain and an instanced variant sharing one fragment stage.</summary>
internal sealed class LitShader
{
    /// <summary>
    /// uvTransform holds the tiling in xy and the offset in zw: with (2, 2, 0.5, 0) a u of 0.25
    /// becomes 0.25 * 2 + 0.5 = 1. The normal is transformed with w = 0, so translation cannot
    /// affect it.
    /// </summary>
    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform;
out vec3 fragPos;
out vec2 fragUv;
out vec3 fragNormal;
void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Each vertex goes to world space by its instance matrix first, so mvp must not contain that
    /// matrix again. The inverse transpose keeps normals perpendicular to the surface under uneven
    /// scale.
    /// </summary>
    private const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 uvTransform;
out vec3 fragPos;
out vec2 fragUv;
out vec3 fragNormal;
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
    gl_Position = mvp * world;
}";

    /// <summary>
    /// lightDir is the way the light travels, hence the minus, and it is not normalised here, so
    /// its length scales the diffuse term. Back faces flip their normal and are lit from their own
    /// side. Fog falls with the square of distance times density: at distance 50 and density 0.02,
    /// exp(-1) leaves about 37% of the surface colour. Unlit surfaces still take fog, and alpha
    /// ignores it.
    /// </summary>
    private const string Fragment = @"#version 330
in vec3 fragPos;
in vec2 fragUv;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 fogColor;
uniform float fogDensity;
uniform vec3 viewPos;
uniform float unlit;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragUv) * colDiffuse;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    vec3 lit = mix(base.rgb * (ambient + lightColor * diffuse), base.rgb, unlit);
    float d = length(viewPos - fragPos) * fogDensity;
    float fog = clamp(exp(-d * d), 0.0, 1.0);
    finalColor = vec4(mix(fogColor, lit, fog), base.a);
}";

    public readonly Shader Plain;
    public readonly Shader Instanced;
    private readonly Shader[] both;
    /// <summary>
    /// Locations by variant, 0 for plain and 1 for instanced. The two programs are linked
    /// separately, so the same uniform may sit at different locations.
    /// </summary>
    private readonly int[] uv = new int[2], light = new int[2], lightCol = new int[2], amb = new int[2], fog = new int[2], fogD = new int[2], view = new int[2], unlit = new int[2];

    public unsafe LitShader()
    {
        Plain = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        // raylib hands instance matrices to the attribute at the model-matrix slot.
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        // This order sets the meaning of the index in the location arrays; SetMaterial relies on
        // it.
        both = new[] { Plain, Instanced };
        for (int i = 0; i < 2; i++)
        {
            uv[i] = Raylib.GetShaderLocation(both[i], "uvTransform");
            light[i] = Raylib.GetShaderLocation(both[i], "lightDir");
            lightCol[i] = Raylib.GetShaderLocation(both[i], "lightColor");
            amb[i] = Raylib.GetShaderLocation(both[i], "ambient");
            fog[i] = Raylib.GetShaderLocation(both[i], "fogColor");
            fogD[i] = Raylib.GetShaderLocation(both[i], "fogDensity");
            view[i] = Raylib.GetShaderLocation(both[i], "viewPos");
            unlit[i] = Raylib.GetShaderLocation(both[i], "unlit");
        }
    }

    /// <summary>
    /// raylib can hand back its default shader when a build fails, so a non-zero id alone does not
    /// show that Plain was built from this source.
    /// </summary>
    public bool Ready => Plain.Id != 0 && Instanced.Id != 0 && Plain.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The light direction and the view position must be in the same Z-mirrored space as the
    /// uploaded vertices, because the fragment stage combines them with positions and normals from
    /// there.
    /// </summary>
    public void SetFrame(Vector3 lightDirGpu, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPosGpu)
    {
        for (int i = 0; i < 2; i++)
        {
            Raylib.SetShaderValue(both[i], light[i], lightDirGpu, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(both[i], lightCol[i], lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(both[i], amb[i], ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(both[i], fog[i], fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(both[i], fogD[i], fogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(both[i], view[i], viewPosGpu, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Writes to the chosen program only, so the flag must match the draw that follows; the other
    /// program keeps its last material.
    /// </summary>
    public void SetMaterial(bool instanced, Vector4 uvTransform, bool isUnlit)
    {
        int i = instanced ? 1 : 0;
        Shader s = instanced ? Instanced : Plain;
        Raylib.SetShaderValue(s, uv[i], uvTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, unlit[i], isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Unload()
    {
        Raylib.UnloadShader(Plain);
        Raylib.UnloadShader(Instanced);
    }
}
