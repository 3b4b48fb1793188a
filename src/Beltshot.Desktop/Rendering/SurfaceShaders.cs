namespace Beltshot.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources for the batched draws. Vertices arrive in world space with their colour
/// (<see cref="SurfaceVertex"/>), so the camera's view and projection are all the vertex stage applies;
/// the light arrives in world space too. The lit program comes in two: one blends the corners' colours
/// across each triangle, the other (for boxes, whose corners are shared by faces of different shades)
/// gives each triangle the colour of its last corner.
/// </summary>
public static class SurfaceShaders
{
    public const string UnlitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec4 surfaceColor;
        void main()
        {
            surfaceColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sunlight and an ambient that is fuller on faces turned to the sky than on faces turned to the ground,
    /// scaled down and lifted by a fill of the surface's own colour: a face square to the sun keeps its colour
    /// instead of burning out, a face turned away stays readable, and the three faces of a cube seen from
    /// above differ in shade. A faint rim lightens edges seen side-on. Lit at the corners: a flat face has
    /// one normal, so its corners give it the shade a per-pixel light would (all but the faint rim, which a
    /// box face takes from one corner), and round shapes have corners close enough together that the blend
    /// between them does not show; the pixels are left only a copy to do, which matters where the processor
    /// draws them.
    /// </summary>
    public static string LitVertex(bool flat) => LitVertexSource.Replace("out vec4 surfaceColor", flat ? "flat out vec4 surfaceColor" : "out vec4 surfaceColor");

    /// <summary>Every program ends here: the colour was settled at the corners.</summary>
    public static string Fragment(bool flat) => FragmentSource.Replace("in vec4 surfaceColor", flat ? "flat in vec4 surfaceColor" : "in vec4 surfaceColor");

    private const string LitVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 eyePosition;
        out vec4 surfaceColor;
        const float exposure = 0.6;
        const float fill = 0.3;
        void main()
        {
            vec3 n = vertexNormal;
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 sky = ambientColor * mix(0.5, 1.0, 0.5 + 0.5 * n.y);
            vec3 light = (sky + lightColor * sun) * exposure + vec3(fill);
            vec3 toEye = normalize(eyePosition - vertexPosition);
            float side = 1.0 - max(dot(n, toEye), 0.0);
            side *= side;
            float rim = side * side * 0.08;
            surfaceColor = vec4(min(vertexColor.rgb * light + vec3(rim), vec3(1.0)), vertexColor.a);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 surfaceColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = surfaceColor;
        }
        """;
}
