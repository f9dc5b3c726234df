namespace Engine.Raylib;

/// <summary>
/// The shaders of the scene (GLSL 330). The lit shader: one directional light, hemisphere ambient (sky
/// colour from above, ground colour from below), emission added on top. Then the depth pass, the soft
/// blob shadows that read the camera's depth texture, and the sky. Positions and normals are in the
/// game's left-handed world; only the view matrix mirrors it for OpenGL.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Every mesh is drawn instanced: each instance brings its world matrix as an attribute, so repeated meshes
    /// with one material go in one draw and a single renderer is a draw of one instance. The light is worked
    /// out per vertex: the town's meshes are flat-shaded, so every vertex of a face has the face's normal and
    /// this is the face's own light, while each pixel is left with a multiply (the rasteriser's cost is per pixel).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 viewProjection;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int unlit;

        out vec3 fragPosition;
        out vec4 fragColor;
        out vec2 fragTexCoord;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 albedo = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            if (unlit == 0)
            {
                // The cofactor matrix carries normals through any scale; its sign keeps mirrored instances facing out.
                mat3 m = mat3(instanceTransform);
                mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
                float handedness = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
                vec3 n = normalize(cofactor * vertexNormal * handedness);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
            }
            fragPosition = world.xyz;
            fragColor = vec4(albedo.rgb * light, albedo.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform int textured;          // 0: no texture to sample
        uniform vec3 emission;
        uniform vec4 uvTransform;      // scale xy, offset zw
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;         // start, end
        uniform vec3 viewPosition;

        out vec4 finalColor;

        void main()
        {
            vec4 color = fragColor;
            if (textured != 0) color *= texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            color.rgb += emission;
            // Linear distance fog, from each surface's own distance: no pass over the screen needed.
            if (fogOn != 0)
            {
                float f = clamp((distance(viewPosition, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color.rgb = mix(color.rgb, fogColor, f);
            }
            finalColor = color;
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
}
