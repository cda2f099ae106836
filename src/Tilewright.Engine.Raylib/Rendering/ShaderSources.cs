namespace Tilewright.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute locations are fixed by layout qualifiers so that one vertex array per
/// batch can feed them: 0 position, 1 uv, 2 normal, 3..6 instance matrix columns, 7 instance colour.
/// </summary>
internal static class ShaderSources
{
    public const uint AttribPosition = 0;
    public const uint AttribTexCoord = 1;
    public const uint AttribNormal = 2;
    public const uint AttribInstanceModel = 3;
    public const uint AttribInstanceColor = 7;

    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceModel;
        layout(location = 7) in vec4 instanceColor;

        uniform mat4 viewProj;
        uniform vec2 uvOffset;
        uniform vec2 uvTiling;

        out vec3 fragWorld;
        out vec2 fragUv;
        flat out vec4 fragColor;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * uvTiling + uvOffset;
            fragColor = instanceColor;
            gl_Position = viewProj * world;
        }
        """;

    // The one lighting rule of every lit fragment shader: a directional light and a sky-tinted
    // ambient. Flat shading from screen-space derivatives gives one exact normal per face whatever
    // the object's scale. The sign of dFdy differs between the window and a render texture (and
    // the driver has been seen to keep the window's after switching), so the normal is turned to
    // face the eye: every face drawn faces it, back faces being culled.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;

        vec3 shade(vec3 albedo, vec3 world)
        {
            vec3 d = normalize(cross(dFdy(world), dFdx(world)));
            vec3 n = faceforward(d, world - viewPos, d);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            return albedo * (ambientColor * sky + lightColor * diffuse);
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        flat in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float emission;
        {{Lighting}}

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * tint * texture(texture0, fragUv);
            finalColor = vec4(mix(shade(base.rgb, fragWorld), base.rgb, emission), base.a);
        }
        """;

    // The grid (TextureKind.Grid, the ground) worked out here instead of sampled: the same lines as
    // ProceduralTextures.Grid (2.5/128 of a cell at each edge, 0.72 bright), box-filtered over the
    // pixel's footprint so they fade to their average with distance as the mipmaps did, and no
    // texture fetch for the largest surface of the frame.
    public const string GridFragment = $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        flat in vec4 fragColor;

        uniform vec4 tint;
        uniform float emission;
        {{Lighting}}

        out vec4 finalColor;

        const float lineWidth = 5.0 / 128.0;

        // Share of the pixel's footprint on a line, per axis: lines of lineWidth centred on whole uvs.
        vec2 lineCover(vec2 uv)
        {
            vec2 w = max(abs(dFdx(uv)) + abs(dFdy(uv)), vec2(1e-5));
            vec2 a = uv + 0.5 * lineWidth + 0.5 * w;
            vec2 b = uv + 0.5 * lineWidth - 0.5 * w;
            float n = 1.0 / lineWidth;
            vec2 i = (floor(a) + min(fract(a) * n, 1.0) - floor(b) - min(fract(b) * n, 1.0)) / (n * w);
            return clamp(i, 0.0, 1.0);
        }

        void main()
        {
            vec2 c = lineCover(fragUv);
            float onLine = 1.0 - (1.0 - c.x) * (1.0 - c.y);
            vec4 base = fragColor * tint * vec4(vec3(1.0 - 0.28 * onLine), 1.0);
            finalColor = vec4(mix(shade(base.rgb, fragWorld), base.rgb, emission), base.a);
        }
        """;

    // Untextured batches: no uv, no texture fetch. With normals from derivatives the mesh can
    // share corner vertices between faces (see MeshData.Weld), a third of the vertices of a box.
    public const string PlainVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in mat4 instanceModel;
        layout(location = 7) in vec4 instanceColor;

        uniform mat4 viewProj;

        out vec3 fragWorld;
        flat out vec4 fragColor;

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragColor = instanceColor;
            gl_Position = viewProj * world;
        }
        """;

    public const string PlainFragment = $$"""
        #version 330
        in vec3 fragWorld;
        flat in vec4 fragColor;

        uniform vec4 tint;
        uniform float emission;
        {{Lighting}}

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * tint;
            finalColor = vec4(mix(shade(base.rgb, fragWorld), base.rgb, emission), base.a);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        flat in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            vec2 p = fragUv * 2.0 - 1.0;
            float a = (1.0 - smoothstep(0.1, 1.0, dot(p, p))) * fragColor.a;
            if (a < 0.004) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;

    // The plain-raylib comparison path: same lighting, instance matrices from DrawMeshInstanced.
    public const string BaselineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragWorld;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            fragColor = vec4(1.0);
            gl_Position = mvp * world;
        }
        """;

    public const string BaselineFragment = $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        {{Lighting}}

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * colDiffuse * texture(texture0, fragUv);
            finalColor = vec4(shade(base.rgb, fragWorld), base.a);
        }
        """;
}
