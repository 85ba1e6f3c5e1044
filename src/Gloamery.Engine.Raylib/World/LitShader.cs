/*
 * Holds the GLSL program that surfaces are drawn with and the calls that feed it. The constructor
 * compiles both sources and looks up the uniform locations once. SetLights sends the values shared
 * by a camera's whole view, and SetSurface those that differ between draws. Uniforms keep their
 * values in the program until they are overwritten, so both must have run before a draw that
 * relies on them. Raylib's own mesh drawing supplies the matrices, the texture and colDiffuse.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.World;

/// <summary>
/// The world's one shader: base colour times texture, lit by the sun (one directional light), up to
/// four point lights and the ambient colour, plus emission; unlit surfaces show their colour as is.
/// Lighting is computed in world space, so the handedness flip of the view does not affect it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the array sizes written as 4 in FragmentSource; change them together, since
    /// SetLights uploads this many elements.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// uvRect holds an offset in xy and a size in zw, and the mesh's V is turned over before it is
    /// applied. With (0, 0, 1, 1) a vertex at V 0 samples 1; with (0, 1, 1, -1) it samples 1 + 1 *
    /// -1 = 0. The normal is transformed with w = 0 so that translation does not affect it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vec2(uvRect.x + vertexTexCoord.x * uvRect.z, uvRect.y + (1.0 - vertexTexCoord.y) * uvRect.w);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDirection points the way the light travels, hence the minus sign; it is not normalised
    /// here, so its length would scale the sun. A point light fades with the square of the
    /// remaining range: at distance 5 of range 10, fade is 0.5 and the light counts 0.25. The
    /// 0.0001 floor avoids dividing by zero when the light sits on the surface. Alpha is never lit.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1)
            {
                finalColor = vec4(base.rgb + emission, base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fade * fade;
            }
            finalColor = vec4(base.rgb * light + emission, base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, fixed once the program is linked; a name the program does not use gives
    /// -1, and setting that has no effect.
    /// </summary>
    private readonly int _uvRect;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _pointCount;
    private readonly int _pointPosition;
    private readonly int _pointColor;
    private readonly int _pointRange;

    // Uniform arrays, filled again for every camera (kept so a frame allocates nothing).
    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    /// <summary>
    /// The three arrays run in parallel: the same index is the same light in each.
    /// </summary>
    private readonly float[] _pointRanges = new float[MaxPointLights];

    /// <summary>
    /// Needs an open window, because compiling the shader takes a live OpenGL context.
    /// </summary>
    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _uvRect = GetShaderLocation(Shader, "uvRect");
        _sunDirection = GetShaderLocation(Shader, "sunDirection");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _emission = GetShaderLocation(Shader, "emission");
        _unlit = GetShaderLocation(Shader, "unlit");
        _pointCount = GetShaderLocation(Shader, "pointCount");
        _pointPosition = GetShaderLocation(Shader, "pointPosition");
        _pointColor = GetShaderLocation(Shader, "pointColor");
        _pointRange = GetShaderLocation(Shader, "pointRange");
        // Shader is a struct handed out by value, but Locs points to native memory, so these
        // writes reach the table that its copies share.
        unsafe
        {
            // Raylib finds the standard names itself except the model and normal matrices' uses in DrawMesh.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(Shader, "matNormal");
        }
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0;

    /// <summary>
    /// Call once per camera before drawing its surfaces. Only the first MaxPointLights entries
    /// count, so the caller's order decides which lights are kept: of six, the last two are
    /// dropped.
    /// </summary>
    public void SetLights(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, ReadOnlySpan<(Vector3 Position, Vector3 Color, float Range)> points)
    {
        SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        var count = Math.Min(points.Length, MaxPointLights);
        SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        var pos = _pointPositions;
        var col = _pointColors;
        var range = _pointRanges;
        // The whole arrays are uploaded whatever the count, so entries left from the camera before
        // are wiped first.
        Array.Clear(pos);
        Array.Clear(col);
        Array.Clear(range);
        for (var i = 0; i < count; i++)
        {
            pos[i] = points[i].Position;
            col[i] = points[i].Color;
            // The shader divides by the range; the floor keeps a zero or negative one from
            // breaking the fade.
            range[i] = Math.Max(points[i].Range, 0.001f);
        }

        SetShaderValueV(Shader, _pointPosition, pos, ShaderUniformDataType.Vec3, MaxPointLights);
        SetShaderValueV(Shader, _pointColor, col, ShaderUniformDataType.Vec3, MaxPointLights);
        SetShaderValueV(Shader, _pointRange, range, ShaderUniformDataType.Float, MaxPointLights);
    }

    /// <summary>
    /// Call before each draw whose surface differs from the last. uvRect is offset then size, as
    /// the vertex shader reads it.
    /// </summary>
    public void SetSurface(Vector3 emission, bool unlit, Vector4 uvRect)
    {
        SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        // The shader declares this uniform as an int and compares it with 1, so the bool is
        // converted.
        SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Call while the graphics context still exists; the program must not be drawn with afterwards.
    /// </summary>
    public void Dispose()
    {
        if (Shader.Id != 0)
        {
            UnloadShader(Shader);
        }
    }
}
