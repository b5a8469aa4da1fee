namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the scene shaders.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting runs in the engine's world frame: the sun, the camera and the normals are all left-handed.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec2 uvScale;
        uniform vec3 emissive;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogAmount;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor * tint;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toSun = -sunDir;
            vec3 toEye = normalize(viewPos - fragPosition);
            float ndl = dot(n, toSun);
            // Wrapped diffuse keeps the terminator soft, the way toy-like scenes read best.
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 halfway = normalize(toSun + toEye);
            float spec = pow(max(dot(n, halfway), 0.0), 24.0) * 0.12 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 lit = base.rgb * (ambient + sunColor * diffuse) + sunColor * spec + rim * mix(ambientSky, sunColor, 0.5);
            vec3 color = mix(lit, base.rgb, unlit) + emissive;
            float dist = length(viewPos - fragPosition);
            float fog = fogAmount * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    // The same light per vertex, for CPU rasterisers: the fragments only mix the texture with what the vertices
    // worked out, which is most of the cost there. On models a few pixels high the difference does not show.
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec2 uvScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float fogAmount;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragAdd;
        out float fragFog;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor * tint;
            vec3 toSun = -sunDir;
            vec3 toEye = normalize(viewPos - position);
            float ndl = dot(n, toSun);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 halfway = normalize(toSun + toEye);
            float spec = pow(max(dot(n, halfway), 0.0), 24.0) * 0.12 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 scale = mix(base.rgb * (ambient + sunColor * diffuse), base.rgb, unlit);
            fragAdd = (sunColor * spec + rim * mix(ambientSky, sunColor, 0.5)) * (1.0 - unlit);
            fragScale = vec4(scale, base.a);
            fragTexCoord = vertexTexCoord * uvScale;
            float dist = length(viewPos - position);
            fragFog = fogAmount * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragAdd;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 color = texel.rgb * fragScale.rgb + fragAdd + emissive;
            finalColor = vec4(mix(color, fogColor, fragFog), texel.a * fragScale.a);
        }
        """;

    // The scene image stretched onto the window: the texel alone, no tint (raylib's default vertex shader).
    public const string StretchFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    // The reduced scene image stretched onto the window, its stair-stepped edges smoothed on the way (raylib's
    // default vertex shader). Four bilinear taps between the image's texels measure the contrast round a pixel;
    // where it is low (most of the picture) the texel goes out as it is, otherwise four more taps along the
    // edge blend it (the classic fast approximate anti-aliasing). No tint.
    public const string SmoothStretchFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec2 h = texelSize * 0.5;
            float nw = luma(texture(texture0, fragTexCoord + vec2(-h.x, -h.y)).rgb);
            float ne = luma(texture(texture0, fragTexCoord + vec2(h.x, -h.y)).rgb);
            float sw = luma(texture(texture0, fragTexCoord + vec2(-h.x, h.y)).rgb);
            float se = luma(texture(texture0, fragTexCoord + vec2(h.x, h.y)).rgb);
            float m = luma(c.rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125))
            {
                finalColor = c;
                return;
            }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -4.0, 4.0) * texelSize;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, c.a);
        }
        """;

    // The kept picture of what stands still, put into a frame with its depth (raylib's default vertex shader).
    public const string DepthCopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = texture(depthTexture, fragTexCoord).r;
        }
        """;

    // The vertex-lit shader for drawing a group's picture into its place in the impostor atlas: the clip position
    // is scaled and moved per vertex (the offset rides in the second texture coordinate), so one draw can put many
    // groups, each seen exactly as the scene camera sees it, into tiles of their own.
    public static readonly string ImpostorBakeVertex = VertexLitVertex
        .Replace("in vec4 vertexColor;", "in vec4 vertexColor;\nin vec2 vertexTexCoord2;\nuniform vec2 clipScale;")
        .Replace("gl_Position = mvp * vec4(vertexPosition, 1.0);",
            "vec4 clip = mvp * vec4(vertexPosition, 1.0);\n    gl_Position = vec4(clip.xy * clipScale + vertexTexCoord2 * clip.w, clip.zw);");

    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec3 fragLight;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLight = vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Tiles are cleared to transparent: what is not the group is dropped, so the quads write depth like meshes.
    // The vertex colour is light added over the whole picture (a hit flash), already fogged as the model would be.
    public const string ImpostorFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec3 fragLight;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < 0.5) discard;
            finalColor = vec4(min(texel.rgb + fragLight, vec3(1.0)), 1.0);
        }
        """;
}
