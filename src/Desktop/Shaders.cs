namespace CoilRush.Desktop;

/// <summary>GLSL of the instancing shaders every mesh, outline shell and particle is drawn with.</summary>
internal static class Shaders
{
    // raylib has no per-instance colour, so each instance matrix carries its RGBA in the bottom row
    // (0,0,0,1 for any affine transform); the vertex shader reads it out and restores the row.
    // Lighting is per vertex: on a software rasteriser every extra varying costs per triangle, and
    // low-poly flat models look the same. Normals use M·S⁻² (the inverse transpose for
    // rotation·scale), so squashed spheres still light right.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float shade;
        uniform float inflate;

        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef FLAT
        flat
        #endif
        out vec4 fragColor;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 l = mat3(m);
            vec3 s2 = vec3(dot(l[0], l[0]), dot(l[1], l[1]), dot(l[2], l[2]));
            vec3 n = normalize(l * (vertexNormal / max(s2, vec3(1e-8))));
            vec4 wp = m * vec4(vertexPosition, 1.0);
            wp.xyz += n * inflate;
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * tint;
            fragColor = vec4(base.rgb * mix(vec3(1.0), light, shade), base.a);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * wp;
        }
        """;

    private const string FragmentBody = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef FLAT
        flat
        #endif
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    public const string InstancedVertex = "#version 330\n#define TEXTURED\n" + VertexBody;
    public const string InstancedFragment = "#version 330\n#define TEXTURED\n" + FragmentBody;

    // For materials without a texture: no texture coordinate to set up per triangle and no texel
    // fetch per pixel, which on a software rasteriser is most of an untextured pixel's cost.
    public const string PlainVertex = "#version 330\n" + VertexBody;
    public const string PlainFragment = "#version 330\n" + FragmentBody;

    // For flat-shaded meshes, whose faces share vertices: a triangle takes the colour of its last
    // corner (GL's provoking vertex), which carries the face's normal.
    public const string FlatVertex = "#version 330\n#define FLAT\n" + VertexBody;
    public const string FlatFragment = "#version 330\n#define FLAT\n" + FragmentBody;
    public const string FlatTexturedVertex = "#version 330\n#define FLAT\n#define TEXTURED\n" + VertexBody;
    public const string FlatTexturedFragment = "#version 330\n#define FLAT\n#define TEXTURED\n" + FragmentBody;
}
