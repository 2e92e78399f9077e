namespace Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the engine's shaders. Positions and normals arrive in GL world space (z flipped from the
/// engine's). Lighting, one directional light and hemisphere ambient, is worked out per vertex: the models are
/// low-poly with flat faces, and a software rasteriser pays for every per-pixel instruction. Distance fog stays per
/// pixel on lit meshes (a ground may be a single large face); the water does everything per vertex. Blob shadows are a pass of their own
/// (<see cref="ShadowFragment"/>), drawn only over the pixels a shadow can reach.
/// </summary>
internal static class ShaderSources
{
    private const string Light = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;

        // Light that multiplies the albedo (ambient and diffuse).
        vec3 diffuseLight(vec3 n)
        {
            vec3 ambient = mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            return ambient + lightColor * max(dot(n, lightDir), 0.0);
        }

        // Light added on top of the albedo (the highlight).
        vec3 specularLight(vec3 n, vec3 p, float gloss)
        {
            if (gloss <= 0.0) return vec3(0.0);
            vec3 h = normalize(lightDir + normalize(viewPos - p));
            return lightColor * pow(max(dot(n, h), 0.0), 8.0 + gloss * 120.0) * gloss * 0.6;
        }
        """;

    private const string FogFunction = """
        vec3 applyFog(vec3 c, vec3 p)
        {
            if (fogParams.z < 0.5) return c;
            float f = clamp((length(fogEye - p) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }
        """;

    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 fogEye;

        """ + FogFunction;

    /// <summary>
    /// A lit fragment shader for scenes without fog. A software rasteriser runs both sides of a branch for every
    /// block of pixels, so a switched-off fog still costs its distance per pixel (and the position's interpolation)
    /// unless it is left out of the shader.
    /// </summary>
    public static string WithoutFog(string fragment)
    {
        if (!fragment.Contains(FogFunction, StringComparison.Ordinal))
            throw new ArgumentException("The shader has no fog to leave out.", nameof(fragment));
        return fragment.Replace(FogFunction, "vec3 applyFog(vec3 c, vec3 p) { return c; }", StringComparison.Ordinal);
    }

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 emission;
        uniform float glossiness;
        uniform int unlit;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAdd;
        invariant gl_Position;
        """ + Light + """

        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (unlit == 1)
            {
                fragColor = vertexColor;
                fragAdd = emission;
            }
            else
            {
                fragColor = vec4(diffuseLight(n), 1.0) * vertexColor;
                fragAdd = specularLight(n, p, glossiness) + emission;
            }
            fragPosition = p;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = LitFragmentHead + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(base.rgb + fragAdd, fragPosition), base.a);
        }
        """;

    /// <summary>The same for materials without a texture (most of the low-poly models): no texture fetch per pixel.</summary>
    public const string LitPlainFragment = LitFragmentHead + """

        void main()
        {
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(applyFog(base.rgb + fragAdd, fragPosition), base.a);
        }
        """;

    private const string LitFragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Fog;

    /// <summary>
    /// The water: a gentle wave moves the vertices; the colour turns from shallow to deep at grazing angles, takes
    /// the sun's highlight and the fog. All of it per vertex, so the pixels only blend a colour: the water covers the
    /// whole screen, and a software rasteriser pays for every per-pixel instruction there. It wants a surface of
    /// cells a couple of units across (a single large face would be shaded at its corners only).
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        uniform vec3 wave;
        uniform vec4 colDiffuse;
        uniform vec4 deepColor;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        invariant gl_Position;
        """ + Light + Fog + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float k = 6.2831853 / max(wave.y, 0.01);
            float a = wave.x;
            float t = time * wave.z;
            float sx = sin(world.x * k + t);
            float cz = cos(world.z * k * 0.8 + t * 0.7);
            world.y += a * sx * cz;
            float dx = a * k * cos(world.x * k + t) * cz;
            float dz = -a * k * 0.8 * sx * sin(world.z * k * 0.8 + t * 0.7);
            vec3 n = normalize(vec3(-dx, 1.0, -dz));
            float grazing = 1.0 - clamp(dot(n, normalize(viewPos - world.xyz)), 0.0, 1.0);
            vec4 water = mix(colDiffuse * vertexColor, deepColor, grazing * grazing * grazing * 0.6);
            vec3 lit = water.rgb * diffuseLight(n) + specularLight(n, world.xyz, 0.8);
            fragColor = vec4(applyFog(lit, world.xyz), water.a);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// One blob shadow over one receiver, drawn with the receiver's own vertex shader (so it lands on exactly the
    /// receiver's pixels, depth equal) and blended as a multiply: the colour below is darkened by the alpha.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 blob;
        uniform vec4 blobParams;
        out vec4 finalColor;
        void main()
        {
            float height = blob.y - fragPosition.y;
            if (height < -0.05 || height > blobParams.y) discard;
            float d = length(fragPosition.xz - blob.xz);
            float s = 1.0 - smoothstep(blob.w * 0.3, blob.w, d);
            s *= blobParams.x * (1.0 - 0.7 * clamp(height / blobParams.y, 0.0, 1.0)) * blobParams.z;
            finalColor = vec4(0.0, 0.0, 0.0, s);
        }
        """;

    /// <summary>
    /// The UI's plain-colour quads (raylib's own vertex shader): the default UI shader's colour without its texture
    /// fetch, which a software rasteriser pays on every pixel even for its one white texel.
    /// </summary>
    public const string UiPlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;
}
