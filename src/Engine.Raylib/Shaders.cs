namespace Engine.Raylib;

/// <summary>
/// The lit shader of the scene (GLSL 330): one directional light, hemisphere ambient (sky colour
/// from above, ground colour from below), emission added on top, optional linear fog. Positions and
/// normals are in the game's left-handed world; only the view matrix mirrors it for OpenGL.
/// </summary>
internal static class Shaders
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
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;         // alpha 1: fog on
        uniform vec2 fogRange;         // start, end
        uniform vec4 uvTransform;      // scale xy, offset zw
        uniform int unlit;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = albedo.rgb * (ambient + lightColor * diffuse);
            }
            color += emission;
            if (fogColor.a > 0.5)
            {
                float f = clamp((distance(viewPosition, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;
}
