namespace Engine.Raylib;

/// <summary>
/// The shaders of the scene (GLSL 330). The lit shader: one directional light, hemisphere ambient (sky
/// colour from above, ground colour from below), emission added on top, in variants with and without fog and texture. Then the depth pass, the soft
/// blob shadows that read the camera's depth texture, and the sky. Positions and normals are in the
/// game's left-handed world; only the view matrix mirrors it for OpenGL.
/// </summary>
internal static class Shaders
{
    /// <summary>Where the per-instance world matrix comes in: past every attribute Raylib's meshes bind, the same in every program.</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// Every mesh is drawn instanced: each instance brings its world matrix as an attribute, so repeated meshes
    /// with one material go in one draw and a single renderer is a draw of one instance. The vertex stage is
    /// kept to the least (with a software rasteriser it runs on one thread, the pixels on all of them): the
    /// light is worked out per pixel. Compiled in variants: FOG adds the distance fog (and the world position
    /// it needs), TEXTURED the texture and its coordinates, so a pass pays only for what it draws; FACE is
    /// "flat" for meshes whose triangles have one normal and one colour each, which then need no interpolating.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef FOG
        out vec3 fragPosition;
        #endif

        uniform mat4 viewProjection;
        uniform vec4 colDiffuse;

        FACE out vec4 fragColor;
        FACE out vec3 fragNormal;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix carries normals through any scale; its sign keeps mirrored instances facing out.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = cofactor * vertexNormal * handedness;
            fragColor = colDiffuse * vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef FOG
            fragPosition = world.xyz;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>One directional light and the hemisphere ambient, then the texture, the emission and the fog.</summary>
    public const string LitFragment = """
        FACE in vec4 fragColor;
        FACE in vec3 fragNormal;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 uvTransform;      // scale xy, offset zw
        #endif
        #ifdef FOG
        in vec3 fragPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end
        uniform vec3 viewPosition;
        #endif

        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform int unlit;

        out vec4 finalColor;

        void main()
        {
            vec4 color = fragColor;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                color.rgb *= mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
            }
        #ifdef TEXTURED
            color *= texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
        #endif
            color.rgb += emission;
        #ifdef FOG
            // Linear distance fog, from each surface's own distance: no pass over the screen needed.
            float f = clamp((distance(viewPosition, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color.rgb = mix(color.rgb, fogColor, f);
        #endif
            finalColor = color;
        }
        """;

    /// <summary>The lit shader's source with the variant's switches in front, after the version line.</summary>
    public static string Variant(string source, bool fog, bool textured, bool flat) =>
        "#version 330\n" + (fog ? "#define FOG\n" : "") + (textured ? "#define TEXTURED\n" : "") + (flat ? "#define FACE flat\n" : "#define FACE\n") + source;

    /// <summary>The depth pass's vertices: the world position only.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 viewProjection;

        out vec3 fragPosition;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>The depth pass: each pixel keeps its distance from the camera over the far plane (1: nothing drawn).</summary>
    public const string DepthFragment = """
        #version 330
        in vec3 fragPosition;

        uniform vec3 viewPosition;
        uniform float farPlane;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(distance(viewPosition, fragPosition) / farPlane, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>Batched primitives given in world coordinates (the model-view holds the view only).</summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A soft blob shadow, drawn without the depth test: the depth texture says which surface the camera sees
    /// through each pixel of the shadow's quad; the shadow lies fully on the ground and fades out over the
    /// lowest 0.4 units of whatever stands there, so it hugs the foot of its caster instead of being cut off.
    /// </summary>
    public const string SoftShadowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;    // the blob's radial falloff
        uniform sampler2D depthTexture;
        uniform vec3 viewPosition;
        uniform float farPlane;
        uniform vec2 targetSize;
        uniform float planeHeight;

        out vec4 finalColor;

        void main()
        {
            float falloff = texture(texture0, fragTexCoord).a;
            float seen = texture(depthTexture, gl_FragCoord.xy / targetSize).r * farPlane;
            vec3 surface = viewPosition + normalize(fragPosition - viewPosition) * seen;
            float onGround = 1.0 - smoothstep(planeHeight + 0.02, planeHeight + 0.4, surface.y);
            finalColor = vec4(fragColor.rgb, fragColor.a * falloff * onGround);
        }
        """;

    /// <summary>
    /// The sky's gradient: a quad in clip coordinates at the far end of the depth range, drawn after the solid
    /// surfaces with the depth test, so it only fills what nothing covers.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;

        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;
    /// <summary>The screen dim with holes: the quad's corners pass their pixel positions on, top-left origin.</summary>
    public const string DimVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;

        out vec2 fragPixel;
        out vec4 fragColor;

        void main()
        {
            fragPixel = vertexPosition.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel's distance to the nearest hole (rounded rectangles); the dim rises from nothing at a hole's edge
    /// to full over the feather. One quad for the whole screen, whatever the number of holes.
    /// </summary>
    public const string DimFragment = """
        #version 330
        in vec2 fragPixel;
        in vec4 fragColor;

        uniform vec4 holes[4];     // x, y, width, height in pixels
        uniform vec4 radii;        // the corner radius of each hole
        uniform int holeCount;
        uniform float feather;

        out vec4 finalColor;

        float roundedBox(vec2 p, vec4 box, float radius)
        {
            vec2 halfSize = box.zw * 0.5;
            float r = min(radius, min(halfSize.x, halfSize.y));
            vec2 q = abs(p - (box.xy + halfSize)) - (halfSize - vec2(r));
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            float distance = 1e6;
            for (int i = 0; i < holeCount; i++) distance = min(distance, roundedBox(fragPixel, holes[i], radii[i]));
            float dim = holeCount == 0 ? 1.0 : smoothstep(0.0, max(feather, 0.5), distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * dim);
        }
        """;
}
