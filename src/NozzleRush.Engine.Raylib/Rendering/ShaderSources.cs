/*
 * Holds the GLSL text for two kinds of drawing: lit surfaces and soft dark discs. LitVertex and
 * InstancedVertex write the same outputs, so either can feed LitFragment, while BlobVertex feeds
 * BlobFragment. The linker matches outputs to inputs by name and type, so renaming one means
 * changing both stages. Both lit vertex shaders splice in MaterialTerms, but only LitVertex
 * splices in SuctionFunction, so instanced draws are not bent by the suction.
 */
namespace NozzleRush.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute and uniform names are raylib's (vertexPosition, matModel, matNormal…) so DrawMesh fills
/// them; viewProjection is the renderer's own, set once per camera, so single and instanced draws place vertices alike.
/// The instanced vertex shader takes its model matrix from the attribute instanceTransform, with the instance's colour
/// in the matrix's otherwise constant last row.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Moves a world position toward suckCenter.xyz by a share that falls from the full strength at
    /// the centre to nothing at suckRange. With strength 1 and range 4, a vertex 2 away gets a
    /// smoothstep of 0.5 and covers half the distance. At strength 0 the early return leaves
    /// suckRange unread. Raw strings end without a line break, so this text continues the line
    /// before it and must not start with a # directive.
    /// </summary>
    private const string SuctionFunction = """
        uniform vec4 suckCenter;   // xyz: point in world space, w: strength 0..1 (0 = off)
        uniform float suckRange;

        vec3 suck(vec3 world)
        {
            if (suckCenter.w <= 0.0) return world;
            vec3 d = suckCenter.xyz - world;
            float dist = length(d);
            // Near vertices are pulled most, so the surface stretches into a funnel toward the point.
            float pull = suckCenter.w * (1.0 - smoothstep(0.0, suckRange, dist));
            return world + d * clamp(pull, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// What a fragment's lighting needs from the material and the instance colour alone, worked out once a vertex
    /// (the same for every vertex of a draw or an instance) instead of once a pixel.
    /// </summary>
    private const string MaterialTerms = """
        uniform vec4 colDiffuse;
        uniform vec2 surface;          // x: smoothness, y: metallic
        flat out vec3 diffuseColor;
        flat out vec3 specularColor;
        flat out vec3 metalColor;
        flat out vec4 gloss;           // x: shininess, y: smoothness, w: alpha

        void materialTerms(vec4 tint)
        {
            vec4 albedo = colDiffuse * tint;
            float smoothness = clamp(surface.x, 0.0, 1.0);
            float metallic = clamp(surface.y, 0.0, 1.0);
            specularColor = mix(vec3(0.04), albedo.rgb, metallic);
            diffuseColor = albedo.rgb * (1.0 - metallic);
            metalColor = albedo.rgb * metallic;
            gloss = vec4(exp2(10.0 * smoothness + 1.0), smoothness, 0.0, albedo.a);
        }
        """;

    /// <summary>
    /// Fog and highlights follow the suction, since fragPosition is the moved point, but the normal
    /// stays that of the unbent mesh. The tint is white because a single draw has its whole colour
    /// in colDiffuse. The #version line has to stay ahead of the spliced text.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        """ + SuctionFunction + MaterialTerms + """

        void main()
        {
            vec3 world = suck((matModel * vec4(vertexPosition, 1.0)).xyz);
            fragPosition = world;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            materialTerms(vec4(1.0));
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The colour in the last row makes the product's w meaningless, so only xyz is kept and w is
    /// set to 1. GLSL indexes the column first, so [0][3] to [3][3] read that row as r, g, b, a.
    /// The cofactors handle uneven scale: with x stretched by 2, a normal (1, 1, 0) becomes (1, 2,
    /// 0) before normalising, leaning away from the stretched axis as the surface does. A mirroring
    /// transform has a negative determinant, and the sign turns its normals back outward.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        """ + MaterialTerms + """

        void main()
        {
            // The bottom row carries the colour; the rows above it are the affine transform, untouched by it.
            materialTerms(vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]));
            vec4 world = vec4((instanceTransform * vec4(vertexPosition, 1.0)).xyz, 1.0);
            fragPosition = world.xyz;
            // The inverse transpose, up to a scale the normalisation removes: the cofactors, signed by the
            // determinant. An object lights the same drawn alone or with others.
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            mat3 cofactors = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = normalize(cofactors * vertexNormal * sign(dot(c0, cross(c1, c2))));
            // The same product as the single draw's, so both put a vertex on the same pixel.
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Ambient goes from ground at n.y = −1 through an even mix at 0 to sky at 1. diffuseColor and
    /// metalColor add up to the albedo, so metals keep their ambient light though they have no
    /// diffuse. Smoothness 0.5 gives shininess 64 and a peak factor of 72 / 25 × 0.5 = 1.44. The
    /// fog's f is the share of surface colour kept: linear fog from 10 to 50 keeps 0.5 at distance
    /// 30, and the 1e-4 floor prevents a division by zero when start equals end. Fog leaves alpha
    /// alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec3 diffuseColor;
        flat in vec3 specularColor;
        flat in vec3 metalColor;
        flat in vec4 gloss;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec4 fogParams;        // x: mode (0 off, 1 linear, 2 exp, 3 exp2), y: start, z: end, w: density
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);

            vec3 toView = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toLight + toView);
            float shininess = gloss.x;
            // Normalised Blinn-Phong so a smooth highlight is small and bright rather than large and dim; it is
            // weighed by the diffuse term below, so nothing shines on the side turned from the light.
            float specular = pow(max(dot(n, halfway), 0.0), shininess) * (shininess + 8.0) / 25.0 * gloss.y;

            vec3 color = diffuseColor * (ambient + lightColor * diffuse) + specularColor * lightColor * specular * diffuse
                       + metalColor * ambient;

            if (fogParams.x > 0.5)
            {
                float d = length(viewPosition - fragPosition);
                float f;
                if (fogParams.x < 1.5) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, gloss.w);
        }
        """;

    /// <summary>
    /// Takes the opacity from [3][3] and ignores the rest of the last row; keeping only xyz of the
    /// product stops that row from disturbing the position.
    /// </summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out float fragAlpha;

        void main()
        {
            fragAlpha = instanceTransform[3][3];
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProjection * vec4((instanceTransform * vec4(vertexPosition, 1.0)).xyz, 1.0);
        }
        """;

    /// <summary>
    /// In texture coordinates r is 0 at the centre, 1 at the middle of an edge and about 1.41 in a
    /// corner, so the disc has faded out by the border. At r = 0.6 the smoothstep is 0.5, which
    /// leaves half of fragAlpha. Nearly clear pixels are discarded and so write nothing.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragAlpha;
        out vec4 finalColor;

        void main()
        {
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = (1.0 - smoothstep(0.2, 1.0, r)) * fragAlpha;
            if (a < 0.004) discard;
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;
}
