using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The shader meshes and sprites draw with: Lambert with a soft wrap, a small highlight, up to four
/// lights, ambient and fog; unlit surfaces show colour × texture as they are. Each mix of lit, cut-out and
/// fogged is its own program, so a pixel runs only the code its surface needs (software drivers run every
/// branch) and surfaces without cut-outs keep the early depth test.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    // Lighting, shared by both stages: per pixel normally, per vertex where the pixels are costly.
    private const string CommonSource = """
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform vec4 uLightPos[4];
        uniform vec3 uLightColor[4];
        uniform float uLightInvRange[4];
        #if LIT
        void Shade(vec3 n, vec3 p, out vec3 diffuse, out vec3 spec)
        {
            diffuse = uAmbient;
            spec = vec3(0.0);
        #if SPECULAR
            vec3 v = normalize(uCameraPos - p);
        #endif
            // A fixed count unrolls, and every light takes the same path: software drivers run both
            // sides of a branch that differs between pixels.
            for (int i = 0; i < LIGHTS; i++)
            {
                // Directional lights: w = 0 and xyz towards the light, no fall-off (inverse range 0).
                vec3 d = uLightPos[i].xyz - p * uLightPos[i].w;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float x = clamp(1.0 - dist * uLightInvRange[i], 0.0, 1.0);
                float att = x * x;
                float ndl = dot(n, l);
                diffuse += uLightColor[i] * (max(ndl + 0.25, 0.0) / 1.25) * att;
        #if SPECULAR
                // x^32 by squaring: software drivers make pow() a log and an exp.
                float h = max(dot(n, normalize(l + v)), 0.0) * float(ndl > 0.0);
                h *= h; h *= h; h *= h; h *= h; h *= h;
                spec += uLightColor[i] * h * att;
        #endif
            }
        }
        #endif
        """;

    private const string VertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform vec4 uUvRect;
        uniform int uTwoSided;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        #if LIT && PER_VERTEX
        out vec3 vDiffuse;
        out vec3 vSpec;
        #endif
        void main()
        {
            vWorldPos = (uModel * vec4(vertexPosition, 1.0)).xyz;
            vNormal = (uNormalMatrix * vec4(vertexNormal, 0.0)).xyz;
            vUv = uUvRect.xy + vertexTexCoord * uUvRect.zw;
            vColor = vertexColor;
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        #if LIT && PER_VERTEX
            vec3 n = normalize(vNormal);
            // Both faces of a two-sided surface show the side facing the camera lit.
            if (uTwoSided == 1 && dot(n, uCameraPos - vWorldPos) < 0.0) n = -n;
            Shade(n, vWorldPos, vDiffuse, vSpec);
        #endif
        }
        """;

    private const string FragmentSource = """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        #if LIT && PER_VERTEX
        in vec3 vDiffuse;
        in vec3 vSpec;
        #endif
        out vec4 finalColor;
        uniform sampler2D uTexture;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform int uOpaque;
        uniform float uAlphaCutoff;
        uniform float uSpecular;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(uTexture, vUv) * uColor * vColor;
        #else
            vec4 base = uColor * vColor;
        #endif
        #if CUTOUT
            if (base.a < uAlphaCutoff) discard;
        #endif
            vec3 rgb = base.rgb;
        #if LIT
        #if PER_VERTEX
            vec3 diffuse = vDiffuse;
            vec3 spec = vSpec;
        #else
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 diffuse, spec;
            Shade(n, vWorldPos, diffuse, spec);
        #endif
        #if SPECULAR
            rgb = base.rgb * diffuse + spec * uSpecular;
        #else
            rgb = base.rgb * diffuse;
        #endif
        #endif
            rgb += uEmission;
        #if FOG
            float fd = uFogDensity * length(uCameraPos - vWorldPos);
            rgb = mix(uFogColor, rgb, exp(-fd * fd));
        #endif
            finalColor = vec4(rgb, uOpaque == 1 ? 1.0 : base.a);
        }
        """;

    private readonly Shader _shader;

    /// <summary>Index of the program for a surface: a bit each for lit, cut-out, fog, highlight and texture, then the light count.</summary>
    public static int Variant(bool lit, bool cutout, bool fog, bool specular, bool textured, int lights) =>
        (lit ? 1 : 0) | (cutout ? 2 : 0) | (fog ? 4 : 0) | (lit && specular ? 8 : 0) | (textured ? 16 : 0)
        | ((lit ? Math.Clamp(lights, 0, MaxLights) : 0) << 5);

    public const int VariantCount = 32 * (MaxLights + 1);

    public LitShader(int variant, bool perVertex)
    {
        var head = $"#version 330\n#define LIT {variant & 1}\n#define CUTOUT {(variant >> 1) & 1}\n#define FOG {(variant >> 2) & 1}\n"
            + $"#define SPECULAR {(variant >> 3) & 1}\n#define TEXTURED {(variant >> 4) & 1}\n#define LIGHTS {variant >> 5}\n#define PER_VERTEX {(perVertex ? 1 : 0)}\n" + CommonSource + "\n";
        _shader = Rl.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (the GL driver needs OpenGL 3.3).");
        Mvp = Loc("uMvp");
        Model = Loc("uModel");
        NormalMatrix = Loc("uNormalMatrix");
        UvRect = Loc("uUvRect");
        TwoSided = Loc("uTwoSided");
        Texture = Loc("uTexture");
        Color = Loc("uColor");
        Emission = Loc("uEmission");
        Opaque = Loc("uOpaque");
        AlphaCutoff = Loc("uAlphaCutoff");
        Specular = Loc("uSpecular");
        Ambient = Loc("uAmbient");
        FogColor = Loc("uFogColor");
        FogDensity = Loc("uFogDensity");
        CameraPos = Loc("uCameraPos");
        LightPos = Loc("uLightPos");
        LightColor = Loc("uLightColor");
        LightInvRange = Loc("uLightInvRange");
    }

    public uint Id => _shader.Id;
    public int Mvp { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int UvRect { get; }
    public int TwoSided { get; }
    public int Texture { get; }
    public int Color { get; }
    public int Emission { get; }
    public int Opaque { get; }
    public int AlphaCutoff { get; }
    public int Specular { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int CameraPos { get; }
    public int LightPos { get; }
    public int LightColor { get; }
    public int LightInvRange { get; }

    private int Loc(string name) => Rl.GetShaderLocation(_shader, name);

    /// <summary>Sends a System.Numerics matrix (row vectors) so that <c>m * v</c> in GLSL gives the same result.</summary>
    public static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        // rlSetUniformMatrix sends raylib's column-vector layout, which is our matrix transposed.
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }

    public static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    public static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    public static void SetVec4Array(int loc, ReadOnlySpan<Vector4> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    public static void SetVec3Array(int loc, ReadOnlySpan<Vector3> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector3* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, v.Length);
    }

    public static void SetFloatArray(int loc, ReadOnlySpan<float> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (float* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Float, v.Length);
    }

    public void Dispose() => Rl.UnloadShader(_shader);
}
