using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The one shader of the 3D view: flat faces (the normal comes from screen derivatives of the world position, so
/// meshes share vertices and need no normals), a warm sun with half-Lambert wrap, a cool ambient, up to four local
/// point or spot lights (headlights) and linear fog. The finishing variant also glosses wet surfaces in the sun
/// and breaks water into facets of a fixed grid that tilt on their own slow cycles, so it ripples in the low-poly
/// style whatever its mesh. Each is a program of its own, as is one without the local lights, because a software
/// renderer runs every line of a shader for every pixel: the many matte faces never pay for the finishes, nor the
/// faces out of the lights' reach for the lights.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 tint;
        out vec3 worldPos;
        flat out vec4 faceColor;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            faceColor = vertexColor * tint;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        flat in vec4 faceColor;
        uniform vec3 cameraPos;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emissive;
        #ifdef FINISHES
        uniform int finish; // 1 wet, 2 water
        uniform float time;
        #endif
        #ifdef LOCAL_LIGHTS
        uniform int lightCount;
        uniform vec3 lightPos[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec4 lightShape[4]; // range, cosine at the cone's edge, cosine where it is full, 1 for a spot
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 toCamera = cameraPos - worldPos;
            if (dot(n, toCamera) < 0.0) n = -n;
            vec3 base = faceColor.rgb;
            #ifdef FINISHES
            float gloss = 0.35, shininess = 14.0;
            if (finish == 2)
            {
                vec2 p = worldPos.xz * 0.45;
                vec2 f = fract(p);
                vec2 id = floor(p) + (f.x > f.y ? vec2(0.7, 0.3) : vec2(0.3, 0.7));
                float seed = fract(sin(dot(id, vec2(12.9898, 78.233))) * 43758.5453);
                float a = seed * 6.2832 + time * (0.5 + 0.5 * seed);
                float tilt = 0.07 + 0.05 * sin(time * 0.8 + seed * 9.0);
                n = normalize(n + vec3(cos(a) * tilt, 0.0, sin(a) * tilt));
                base *= 0.96 + 0.08 * seed;
                gloss = 0.8; shininess = 40.0;
            }
            #endif
            float wrap = dot(n, toSun) * 0.5 + 0.5;
            vec3 light = ambientColor + sunColor * wrap;
            #ifdef LOCAL_LIGHTS
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPos[i] - worldPos;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                float fall = clamp(1.0 - d / lightShape[i].x, 0.0, 1.0);
                float cone = lightShape[i].w > 0.5 ? smoothstep(lightShape[i].y, lightShape[i].z, dot(-l, lightDir[i])) : 1.0;
                light += lightColor[i] * (fall * fall * cone * (dot(n, l) * 0.5 + 0.5));
            }
            #endif
            vec3 lit = base * mix(light, vec3(1.0), emissive);
            #ifdef FINISHES
            vec3 v = normalize(toCamera);
            lit += sunColor * (pow(max(dot(n, normalize(toSun + v)), 0.0), shininess) * gloss);
            // Far water takes the colour of the sky it mirrors.
            if (finish == 2) lit = mix(lit, fogColor, pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.5);
            #endif
            float fog = clamp((length(toCamera) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), faceColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _model, _tint, _camera, _sun, _sunColor, _ambient, _fogColor, _fogRange;
    private readonly int _emissive, _finish, _time, _lightCount, _lightPos, _lightDir, _lightColor, _lightShape;
    private readonly Vector3[] _pos = new Vector3[4], _dir = new Vector3[4], _color = new Vector3[4];
    private readonly Vector4[] _shape = new Vector4[4];

    /// <param name="finishes">Whether this program draws the wet and water finishes (the matte one ignores them).</param>
    /// <param name="localLights">Whether it adds the local lights (without, it shades by the sun and the ambient light only).</param>
    public LitShader(bool finishes = false, bool localLights = true)
    {
        var defines = (finishes ? "\n#define FINISHES" : "") + (localLights ? "\n#define LOCAL_LIGHTS" : "");
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment.Replace("#version 330", "#version 330" + defines));
        if (_shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the lit shader did not compile on this OpenGL");
        _mvp = RL.GetShaderLocation(_shader, "mvp");
        _model = RL.GetShaderLocation(_shader, "matModel");
        _tint = RL.GetShaderLocation(_shader, "tint");
        _camera = RL.GetShaderLocation(_shader, "cameraPos");
        _sun = RL.GetShaderLocation(_shader, "toSun");
        _sunColor = RL.GetShaderLocation(_shader, "sunColor");
        _ambient = RL.GetShaderLocation(_shader, "ambientColor");
        _fogColor = RL.GetShaderLocation(_shader, "fogColor");
        _fogRange = RL.GetShaderLocation(_shader, "fogRange");
        _emissive = RL.GetShaderLocation(_shader, "emissive");
        _finish = RL.GetShaderLocation(_shader, "finish");
        _time = RL.GetShaderLocation(_shader, "time");
        _lightCount = RL.GetShaderLocation(_shader, "lightCount");
        _lightPos = RL.GetShaderLocation(_shader, "lightPos");
        _lightDir = RL.GetShaderLocation(_shader, "lightDir");
        _lightColor = RL.GetShaderLocation(_shader, "lightColor");
        _lightShape = RL.GetShaderLocation(_shader, "lightShape");
    }

    public void Begin() => Rlgl.EnableShader(_shader.Id);
    public void End() => Rlgl.DisableShader();

    public void SetFrame(Vector3 camera, Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, float seconds)
    {
        Rlgl.SetUniform(_time, &seconds, (int)ShaderUniformDataType.Float, 1);
        Vec3(_camera, camera); Vec3(_sun, toSun); Vec3(_sunColor, sunColor); Vec3(_ambient, ambient); Vec3(_fogColor, fogColor);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void SetLights(IReadOnlyList<Rendering.Light> lights)
    {
        int n = Math.Min(lights.Count, _pos.Length);
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            var c = l.color;
            float outer = MathF.Cos(l.spotAngle * 0.5f * Engine.Mathf.Deg2Rad), inner = MathF.Cos(l.spotAngle * 0.4f * Engine.Mathf.Deg2Rad);
            _pos[i] = l.transform.position;
            _dir[i] = l.transform.forward;
            _color[i] = new Vector3(c.r, c.g, c.b) * l.intensity;
            _shape[i] = new Vector4(MathF.Max(l.range, 0.01f), outer, inner, l.type == Rendering.LightType.Spot ? 1 : 0);
        }
        Rlgl.SetUniform(_lightCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0) return;
        fixed (Vector3* p = _pos) Rlgl.SetUniform(_lightPos, p, (int)ShaderUniformDataType.Vec3, n);
        fixed (Vector3* d = _dir) Rlgl.SetUniform(_lightDir, d, (int)ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = _color) Rlgl.SetUniform(_lightColor, c, (int)ShaderUniformDataType.Vec3, n);
        fixed (Vector4* s = _shape) Rlgl.SetUniform(_lightShape, s, (int)ShaderUniformDataType.Vec4, n);
    }

    /// <summary>Matrices in System.Numerics (row-vector) order; they are transposed for GLSL here.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 tint, bool emissive, Rendering.SurfaceFinish finish)
    {
        float glow = emissive ? 1f : 0f;
        int kind = (int)finish;
        Rlgl.SetUniform(_finish, &kind, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_emissive, &glow, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        Rlgl.SetUniform(_tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(_shader);
}
