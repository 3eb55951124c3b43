/*
 * Compiles two shader programs that share one fragment stage and differ in where the model matrix
 * comes from: uniforms for single draws, a per-instance attribute for instanced ones. Each program
 * has its own material, whose colour is set separately, while SetLight gives both the same light
 * so that the two kinds of draw match. Construction and every later call go to raylib's GL
 * context, so the window must already be open.
 */
using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>
/// One directional light and an ambient term, per vertex colour times the material colour; a second program takes
/// its model matrix per instance, for copies drawn in one call.
/// </summary>
internal sealed class LitShader
{
    /// <summary>
    /// The normal is passed with w = 0, so translation cannot shift it, while the position has w =
    /// 1 and does move.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instances are turned and moved, never scaled unevenly, so their own matrix turns the normals.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize((instanceTransform * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus sign. With ambient 0.3 and light
    /// 0.7, a face turned to the light gets 1.0, one at 60 degrees 0.3 + 0.7 * 0.5 = 0.65, and one
    /// facing away just 0.3. Alpha is not lit.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * (ambient + lightColor * d), base.a);
        }
        """;

    private readonly LightLocations _light;
    private readonly LightLocations _instancedLight;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        InstancedShader = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        unsafe
        {
            // Locs points to native memory, so this write reaches every copy of the Shader struct,
            // including the one stored in the material.
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");

            // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
            InstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedShader, "instanceTransform");
        }

        // Uniform locations belong to one linked program, so each program looks up its own.
        _light = new LightLocations(Shader);
        _instancedLight = new LightLocations(InstancedShader);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = InstancedShader;
    }

    public Shader Shader { get; }
    public Shader InstancedShader { get; }
    /// <summary>
    /// Fields rather than properties, because Material is a struct and its members are assigned in
    /// place.
    /// </summary>
    public Material Material;
    public Material InstancedMaterial;

    /// <summary>Sets the light; <paramref name="direction"/> is where the light travels, in engine axes.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // Unit length makes the shader's dot product a plain cosine; a zero direction would
        // normalise to NaN.
        var d = Vector3.Normalize(RaylibSpace.Point(direction));
        _light.Set(Shader, d, color, ambient);
        _instancedLight.Set(InstancedShader, d, color, ambient);
    }

    /// <summary>
    /// Map 0 is the diffuse map, whose colour raylib sends as colDiffuse when it draws, so set it
    /// before the draw it is meant for.
    /// </summary>
    public unsafe void SetColor(Engine.Color c) => Material.Maps[0].Color = RaylibSpace.ToRaylib(c);

    public unsafe void SetInstancedColor(Engine.Color c) => InstancedMaterial.Maps[0].Color = RaylibSpace.ToRaylib(c);

    /// <summary>
    /// Both materials hold these shader handles, so neither may be drawn with afterwards.
    /// </summary>
    public void Unload()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(InstancedShader);
    }

    private readonly struct LightLocations
    {
        private readonly int _direction;
        private readonly int _color;
        private readonly int _ambient;

        public LightLocations(Shader shader)
        {
            _direction = Raylib.GetShaderLocation(shader, "lightDir");
            _color = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
        }

        /// <summary>
        /// Pass the same shader the locations were read from. The values stay in that program until
        /// they are set again.
        /// </summary>
        public void Set(Shader shader, Vector3 direction, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(shader, _direction, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _color, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }
}
