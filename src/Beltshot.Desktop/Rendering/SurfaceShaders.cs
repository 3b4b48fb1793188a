namespace Beltshot.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Raylib fills mvp, matModel, matNormal and colDiffuse (the renderer's colour) on each
/// draw; the light arrives in world space, the space matModel takes the normals into.
/// </summary>
public static class SurfaceShaders
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sunlight and an ambient that is fuller on faces turned to the sky than on faces turned to the ground,
    /// scaled down and lifted by a fill of the surface's own colour: a face square to the sun keeps its colour
    /// instead of burning out, a face turned away stays readable, and the three faces of a cube seen from
    /// above differ in shade. A faint rim lightens edges seen side-on.
    /// </summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        out vec4 finalColor;
        const float exposure = 0.6;
        const float fill = 0.3;
        void main()
        {
            vec3 n = normalize(worldNormal);
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 sky = ambientColor * mix(0.5, 1.0, 0.5 + 0.5 * n.y);
            vec3 light = (sky + lightColor * sun) * exposure + vec3(fill);
            vec3 toEye = normalize(eyePosition - worldPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 4.0) * 0.08;
            finalColor = vec4(min(colDiffuse.rgb * light + vec3(rim), vec3(1.0)), colDiffuse.a);
        }
        """;

    public const string UnlitFragment =
        """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
